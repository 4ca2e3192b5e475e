#!/usr/bin/env bash
# Start-up of the built game as a player feels it, from process start: the first frame, the first
# stable frame (the look the screen then keeps for 1.5 s), peak resident memory, and the CPU the
# game uses on that still screen. Median of 5 runs (RUNS=n to change), each with a fresh data
# folder, so every run is a first launch. Arguments go to the game (default: the start scene, as a player starts it).
# Runs under the session's X display, or a virtual one (xvfb-run) when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
export VELMARSH_QUIET=1
runs="${RUNS:-5}" idle="${IDLE_SECONDS:-5}"
work="$(mktemp -d /tmp/velmarsh-startup.XXXXXX)"
trap 'rm -rf "$work"' EXIT
app=$(scripts/build-app.sh)

for i in $(seq "$runs"); do
  data="$work/run$i"; mkdir -p "$data"
  start=$(date +%s.%N)
  XDG_DATA_HOME="$data" VELMARSH_STARTUP_REPORT="$data/report" dotnet "$app" "$@" >"$data/output" 2>&1 &
  pid=$!
  for _ in $(seq 300); do grep -q '^stable-frame' "$data/report" 2>/dev/null && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if ! grep -q '^stable-frame' "$data/report" 2>/dev/null; then
    echo "run $i: the game showed no stable screen within 30 s" >&2; cat "$data/output" >&2; kill "$pid" 2>/dev/null || true; exit 1
  fi
  sleep 1
  cpu=$(idle_cpu "$pid" "$idle")
  peak=$(awk '/^VmHWM/ {print $2}' "/proc/$pid/status")
  kill -TERM "$pid"; wait "$pid" || true
  first=$(awk -v s="$start" '/^first-frame/ {printf "%.3f", $2 - s}' "$data/report")
  stable=$(awk -v s="$start" '/^stable-frame/ {printf "%.3f", $2 - s}' "$data/report")
  echo "$first $stable $peak $cpu" >>"$work/results"
  echo "run $i: first frame $first s, stable $stable s, peak $((peak / 1024)) MB, idle CPU $cpu %"
done

printf 'startup/first-frame          median %.3f s    (target <= 0.35 s)\n' "$(col 1 "$work/results")"
printf 'startup/first-stable-frame   median %.3f s\n' "$(col 2 "$work/results")"
printf 'startup/peak-resident-memory median %.1f MB   (target <= 180 MB)\n' "$(awk '{print $3 / 1024}' "$work/results" | median)"
printf 'startup/idle-cpu-%ss          median %.2f %% of a core   (target <= 2 %%)\n' "$idle" "$(col 4 "$work/results")"
