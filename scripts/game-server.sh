#!/usr/bin/env bash
# The game server for playing on this machine: built when its inputs changed, run on 127.0.0.1 at
# the address of the shipped endpoint file, with SQLite in the player's data folder.
#
#   scripts/game-server.sh build             build when needed; prints the server's dll
#   scripts/game-server.sh start [WATCH_PID] start it in the background; prints its pid (nothing when a
#                                            server already answers there: that one is used and left alone).
#                                            With WATCH_PID the server is also stopped once that process
#                                            is gone, however it ended (even killed outright).
#   scripts/game-server.sh wait [SECONDS]    wait until it answers its health address (default 20 s)
#   scripts/game-server.sh stop PID          ask it to stop (requests in flight finish), then make sure
#
# The development settings hold the key text the start scene carries; VELMARSH_NET_SECRET
# overrides it for the server and the game alike. The log goes to <data folder>/server.log.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out=src/Server/bin/Release/net10.0
dll="$out/Velmarsh.Server.dll"
stamp=src/Server/bin/Release/velmarsh-server.build-stamp
# The address the shipped endpoint file points at (its plain source is endpoints.local.json).
url=$(grep -o '"PhoneUrl":"[^"]*"' src/Server/endpoints.local.json | cut -d'"' -f4)
url=${url:-http://127.0.0.1:5170}
health="$url/health"

data_folder() {
  local home="${XDG_DATA_HOME:-}"
  case "$home" in /*) ;; *) home="$HOME/.local/share" ;; esac
  mkdir -p "$home/Velmarsh"
  echo "$home/Velmarsh"
}

up_to_date() {
  [ -f "$stamp" ] && [ -f "$dll" ] || return 1
  [ -z "$( { find src/Server \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit
            find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.sln' -o -name '.editorconfig' -o -name '*.txt' \) -newer "$stamp" -print -quit; } 2>/dev/null)" ]
}

build() {
  if ! up_to_date; then
    local log
    if ! log=$(dotnet build src/Server/Server.csproj -c Release -nologo -v q -clp:'ErrorsOnly;NoSummary' 2>&1); then
      echo "$log" >&2
      echo "game server: the build failed" >&2
      return 1
    fi
    touch "$stamp"
  fi
  echo "$dll"
}

answers() { curl -fsS --max-time 1 -o /dev/null "$health" 2>/dev/null; }

start() {
  local watch="${1:-}"
  if answers; then
    echo "game server: one already answers at $url; using it" >&2
    return 0
  fi
  if port_taken; then
    echo "game server: something else listens at $url; the game will not reach a server (./play --local plays without one)" >&2
    return 1
  fi
  build >/dev/null
  local data; data=$(data_folder)
  # Run from its own folder, where its settings files are.
  ( cd "$out" && ASPNETCORE_ENVIRONMENT=Development exec dotnet Velmarsh.Server.dll --urls "$url" \
      --Game:Storage:Sqlite="$data/server.db" ) >>"$data/server.log" 2>&1 </dev/null &
  local pid=$!
  if [ -n "$watch" ]; then
    ( trap '' INT HUP
      while kill -0 "$watch" 2>/dev/null && kill -0 "$pid" 2>/dev/null; do sleep 0.5; done
      kill -0 "$pid" 2>/dev/null && stop_pid "$pid" ) >/dev/null 2>&1 </dev/null &
  fi
  echo "$pid"
}

port_taken() {
  local port=${url##*:}; port=${port%%/*}
  command -v ss >/dev/null && ss -Hltn "sport = :$port" 2>/dev/null | grep -q .
}

wait_ready() {
  local seconds="${1:-20}" i
  for ((i = 0; i < seconds * 10; i++)); do
    answers && return 0
    sleep 0.1
  done
  echo "game server: no answer at $health after $seconds s (see $(data_folder)/server.log)" >&2
  return 1
}

# TERM lets the server finish the requests in flight (it allows itself 15 s); KILL only after that.
stop_pid() {
  local pid="$1" i
  kill -TERM "$pid" 2>/dev/null || return 0
  for ((i = 0; i < 200; i++)); do
    kill -0 "$pid" 2>/dev/null || return 0
    sleep 0.1
  done
  kill -KILL "$pid" 2>/dev/null || true
}

case "${1:-}" in
  build) build ;;
  start) start "${2:-}" ;;
  wait) wait_ready "${2:-20}" ;;
  stop) [ -n "${2:-}" ] && stop_pid "$2" ;;
  *) echo "usage: $0 build | start [WATCH_PID] | wait [SECONDS] | stop PID" >&2; exit 2 ;;
esac
