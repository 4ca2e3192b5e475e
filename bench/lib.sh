# Shared by the window benchmarks (sourced): runs the calling script under a virtual X display when
# the session has none, and the two measures they take of the game's process.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"; fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null
hz=$(getconf CLK_TCK)

# utime + stime of a process in clock ticks (the fields after the command name in /proc/PID/stat).
ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }
# the median of the numbers on standard input, one a line
median() { sort -n | awk '{v[NR] = $1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
