#!/usr/bin/env bash
# Windowed benchmarks of the desktop build: frame time at 1080 x 1920, start-up to the first
# frame (median of 5), peak resident memory and idle CPU of the demo window.
# Runs under the session's X display, or a virtual one (xvfb-run) when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null
export XDG_DATA_HOME="$(mktemp -d /tmp/velmarsh-bench.XXXXXX)"
out="$XDG_DATA_HOME/results"; mkdir -p "$out"
trap 'rm -rf "$XDG_DATA_HOME"' EXIT
probe="${STARTUP_PROBE:-../shared/tools/startup-probe}"

dotnet build src/App/App.csproj -c Release -nologo -v q -clp:ErrorsOnly
app=src/App/bin/Release/net10.0/Velmarsh.dll

x() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x2000x24" "$@"; fi; }

echo "== frame time (draw-list build + render + GPU finish, 300 frames)"
x dotnet "$app" --scene BenchFrame --windowed 1080x1920 --bench-frames 300 | grep '^desktop/'
x dotnet "$app" --scene Demo --bench-frames 300 | grep '^desktop/' | sed 's/$/   (the demo in its 540 x 960 window)/'

echo "== start-up, memory, idle CPU of the demo window (startup-probe, 5 runs)"
for i in 1 2 3 4 5; do
  idle=0; [ "$i" = 1 ] && idle=10
  x "$probe" --out "$out/probe$i.json" --idle "$idle" -- dotnet "$app" --scene Demo >/dev/null
  grep -h 'First frame presented' "$out/probe$i.json.stdout" | sed 's/^\[Info\] /   /' || true
done
python3 - "$out" <<'PY'
import json, sys, glob, statistics
runs = [json.load(open(f)) for f in sorted(glob.glob(sys.argv[1] + "/probe*.json"))]
first = [r["t_first_nonblack_s"] for r in runs if r.get("t_first_nonblack_s") is not None]
peak = [r["peak_rss_kB"] for r in runs if r.get("peak_rss_kB")]
idle = [r["idle_game_cpu_pct"] for r in runs if r.get("idle_game_cpu_pct") is not None]
print(f"desktop/start-to-first-frame   median {statistics.median(first):.3f} s   runs {', '.join(f'{t:.3f}' for t in first)}   (target <= 1.0 s)")
print(f"desktop/peak-resident-memory   max {max(peak) / 1024:.1f} MB   median {statistics.median(peak) / 1024:.1f} MB   (target <= 200 MB)")
print(f"desktop/idle-cpu-10s           {idle[0]:.2f} % of a core   (target <= 5 %)")
PY
