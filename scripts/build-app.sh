#!/usr/bin/env bash
# Builds the game for playing and prints the path of the dll to launch. The game is published
# ReadyToRun (compiled ahead of time, so the first frame does not wait for the JIT) into
# src/App/bin/Release/play; where the ahead-of-time compiler cannot be had, the plain build is used.
# Nothing is built when that output is newer than every input: the sources, the content and the
# project files (a no-op build costs about 2 s; this check costs milliseconds).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
out=src/App/bin/Release/play
plain=src/App/bin/Release/net10.0
stamp="$out/velmarsh.build-stamp"

up_to_date() {
  [ -f "$stamp" ] || return 1
  local dll; dll=$(cat "$stamp"); [ -f "$dll" ] || return 1
  # Directories count too: deleting or renaming a file changes its folder's time.
  [ -z "$( { find src content \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit
            find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.sln' -o -name '.editorconfig' -o -name '*.txt' \) -newer "$stamp" -print -quit; } 2>/dev/null)" ]
}

if ! up_to_date; then
  case "$(uname -m)" in x86_64) rid=linux-x64 ;; aarch64|arm64) rid=linux-arm64 ;; *) rid= ;; esac
  rm -rf "$out"; mkdir -p "$out"   # fresh, so content removed from the tree is gone from the output too
  dll=
  if [ -n "$rid" ] && dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
       -o "$out" -nologo -v q -clp:'ErrorsOnly;NoSummary' >"$out/publish.log" 2>&1; then
    dll="$out/Velmarsh.dll"
  else
    echo "build: the ahead-of-time build failed (see $out/publish.log); using the plain build" >&2
    dotnet build src/App/App.csproj -c Release -nologo -v q -clp:'ErrorsOnly;NoSummary' >&2
    dll="$plain/Velmarsh.dll"
  fi
  echo "$dll" >"$stamp"
fi
cat "$stamp"
