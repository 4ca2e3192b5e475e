#!/usr/bin/env bash
# The window play-through (tests/Desktop.Tests/PlayThrough) run on its own: builds the solution,
# runs the test under a virtual X server, then prints the figures it kept in
# tests/Desktop.Tests/TestResults/playthrough/figures.txt (the peak resident memory of each
# session, read from /proc/PID/status while it played) and the time the whole run took.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null VELMARSH_QUIET=1
dotnet build Velmarsh.sln -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
data="$(mktemp -d /tmp/velmarsh-playthrough-bench.XXXXXX)"
trap 'rm -rf "$data"' EXIT
start=$(date +%s.%N)
XDG_DATA_HOME="$data" xvfb-run -a -s "-screen 0 1280x2000x24" \
  dotnet test tests/Desktop.Tests/Desktop.Tests.csproj -c Release --no-build --filter "FullyQualifiedName~PlayThrough" -nologo >"$data/test.txt" 2>&1 \
  || { cat "$data/test.txt" >&2; exit 1; }
end=$(date +%s.%N)
cat tests/Desktop.Tests/TestResults/playthrough/figures.txt
awk -v a="$start" -v b="$end" 'BEGIN {printf "playthrough/whole-run %.0f s (both sessions, the server, the test host)\n", b - a}'
