#!/usr/bin/env bash
# Idle CPU of the game window once animations have ended: three floating tips (F9, a development
# build) and one water wave (key A). Each figure is the CPU the game process used over 10 s of a
# still screen, as a percentage of one core; both should be back at the still-screen cost.
# Runs under the session's X display, or a virtual one (xvfb-run) when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null VELMARSH_DEV=1
export XDG_DATA_HOME="$(mktemp -d /tmp/velmarsh-bench.XXXXXX)"
trap 'rm -rf "$XDG_DATA_HOME"' EXIT
dotnet build src/App/App.csproj -c Release -nologo -v q -clp:ErrorsOnly
app=src/App/bin/Release/net10.0/Velmarsh.dll

# Seconds after the first frame: tips at 2 s (they end by 4 s), still 5–15 s; the wave at 16 s
# (it leaves the screen by about 21 s), still 23–33 s.
script="$XDG_DATA_HOME/input.txt"
cat > "$script" <<'IN'
2.0 key F9
2.2 key F9
2.4 key F9
16.0 key A
34.0 quit
IN

run() {
  dotnet "$app" --script-input "$script" >"$XDG_DATA_HOME/app.log" 2>&1 &
  local pid=$! tck; tck=$(getconf CLK_TCK)
  until grep -q 'First frame presented' "$XDG_DATA_HOME/app.log" 2>/dev/null; do sleep 0.05; kill -0 $pid || exit 1; done
  cpu() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
  measure() { # name, from, to (seconds after the first frame)
    sleep "$(echo "$2 - $(date +%s.%N) + $start" | bc)"; local a; a=$(cpu)
    sleep "$(echo "$3 - $2" | bc)"; local b; b=$(cpu)
    echo "desktop/$1   $(echo "scale=2; ($b - $a) * 100 / $tck / ($3 - $2)" | bc) % of a core   $4"
  }
  start=$(date +%s.%N)
  measure idle-cpu-after-tips 5 15 "(target <= 2 %)"
  measure cpu-while-the-wave-runs 16.5 19.5 "(the window redraws every frame: shows the wave ran)"
  measure idle-cpu-after-wave 23 33 "(target <= 2 %)"
  wait $pid || true
}
if [ -n "${DISPLAY:-}" ]; then run; else export -f run; xvfb-run -a -s "-screen 0 1280x2000x24" bash -c "$(declare -f run); app=$app script=$script XDG_DATA_HOME=$XDG_DATA_HOME; run"; fi
