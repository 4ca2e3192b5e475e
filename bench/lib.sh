# Shared by the window benchmarks (sourced): runs the calling script under a virtual X display when
# the session has none, and the measures they take of the game's process.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"; fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
hz=$(getconf CLK_TCK)

# % of one core a process used over the next SECONDS: idle_cpu PID SECONDS
idle_cpu() {
  local c0 c1 w0 w1
  c0=$(ticks "$1"); w0=$(date +%s.%N); sleep "$2"; c1=$(ticks "$1"); w1=$(date +%s.%N)
  awk -v a="$c0" -v b="$c1" -v t0="$w0" -v t1="$w1" -v hz="$hz" 'BEGIN {printf "%.2f", 100 * (b - a) / hz / (t1 - t0)}'
}
# column C of the results file's lines, their median: col C FILE
col() { awk -v c="$1" '{print $c}' "$2" | median; }

# utime + stime of a process in clock ticks (the fields after the command name in /proc/PID/stat).
ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }
# the median of the numbers on standard input, one a line
median() { sort -n | awk '{v[NR] = $1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
