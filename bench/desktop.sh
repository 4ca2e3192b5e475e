#!/usr/bin/env bash
# Windowed benchmarks of the desktop build: frame time at 1080 x 1920, and start-up, peak
# resident memory and idle CPU of the demo window (bench/startup.sh; median of 5).
# Runs under the session's X display, or a virtual one (xvfb-run) when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null
export XDG_DATA_HOME="$(mktemp -d /tmp/velmarsh-bench.XXXXXX)"
trap 'rm -rf "$XDG_DATA_HOME"' EXIT

app=$(scripts/build-app.sh)

x() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x2000x24" "$@"; fi; }

echo "== frame time (draw-list build + render + GPU finish, 300 frames)"
x dotnet "$app" --scene BenchFrame --windowed 1080x1920 --bench-frames 300 | grep '^desktop/'
x dotnet "$app" --scene Demo --bench-frames 300 | grep '^desktop/' | sed 's/$/   (the demo in its 540 x 960 window)/'

echo "== start-up, memory, idle CPU of the demo window (bench/startup.sh, median of 5)"
bench/startup.sh --scene Demo | grep '^startup/'
