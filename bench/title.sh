#!/usr/bin/env bash
# A returning player's launch of the built game up to the title menu: the start screen, the guest
# button tapped as soon as it can be (an input script), the main scene, the title menu. Prints the
# median of 5 runs (RUNS=n) of the time from the launch to the title, the game's CPU on the still
# title screen over 10 s (IDLE_SECONDS) and its peak resident memory there. Each run has a fresh
# data folder with only the first-run flag set (so the start script shows the title) and logs in
# locally (--local: no game server, so the figure is the game's own). Runs under the session's X
# display, or a virtual one (xvfb-run) when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
runs="${RUNS:-5}" idle="${IDLE_SECONDS:-10}"
work="$(mktemp -d /tmp/velmarsh-title.XXXXXX)"
trap 'rm -rf "$work"' EXIT
app=$(scripts/build-app.sh)

# seconds since the epoch of a log line's local time stamp ("2026-12-24 09:30:01.123 …")
stamp() { date -d "$(cut -c1-23 <<<"$1")" +%s.%N; }

printf '0 click text:游客登录\n+0 wait text:开始游戏\n+%s quit\n' "$((idle + 3))" >"$work/input.txt"
for i in $(seq "$runs"); do
  data="$work/run$i"; mkdir -p "$data/Velmarsh"
  printf '{"FirstLogin":{"t":"s","v":"FirstLogin"}}' >"$data/Velmarsh/prefs.json"
  log="$data/Velmarsh/logs/velmarsh.log"
  start=$(date +%s.%N)
  XDG_DATA_HOME="$data" dotnet "$app" --local --script-input "$work/input.txt" >"$data/output" 2>&1 &
  pid=$!
  line=
  for _ in $(seq 600); do
    line=$(grep -a 'text:开始游戏 is there' "$log" 2>/dev/null || true)
    [ -n "$line" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.05
  done
  if [ -z "$line" ]; then
    echo "run $i: the title menu did not show within 30 s" >&2; cat "$data/output" >&2; kill "$pid" 2>/dev/null || true; exit 1
  fi
  title=$(awk -v a="$start" -v b="$(stamp "$line")" 'BEGIN {printf "%.3f", b - a}')
  sleep 1
  cpu=$(idle_cpu "$pid" "$idle")
  peak=$(awk '/^VmHWM/ {print $2}' "/proc/$pid/status")
  wait "$pid" || true
  echo "$title $cpu $peak" >>"$work/results"
  echo "run $i: title after $title s, idle CPU $cpu %, peak $((peak / 1024)) MB"
done

printf 'title/launch-to-title          median %.3f s\n' "$(col 1 "$work/results")"
printf 'title/idle-cpu-%ss            median %.2f %% of a core   (target <= 2 %%)\n' "$idle" "$(col 2 "$work/results")"
printf 'title/peak-resident-memory     median %.1f MB\n' "$(awk '{print $3 / 1024}' "$work/results" | median)"
