#!/usr/bin/env bash
# Builds the game (Release) unless its build output is newer than every input: the sources, the
# content and the project files. A no-op build costs about 2 s; this check costs milliseconds.
# The build writes bin/.../velmarsh.build-stamp (src/App/App.csproj), whoever runs it.
# Prints nothing when it skips; exits non-zero when the build fails.
set -euo pipefail
cd "$(dirname "$0")/.."
stamp=src/App/bin/Release/net10.0/velmarsh.build-stamp
if [ -f "$stamp" ] && [ -f src/App/bin/Release/net10.0/Velmarsh.dll ]; then
  # Directories count too: deleting or renaming a file changes its folder's time.
  newer=$( { find src content \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit
             find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.sln' -o -name '.editorconfig' -o -name '*.txt' \) -newer "$stamp" -print -quit; } 2>/dev/null | head -n 1)
  [ -z "$newer" ] && exit 0
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/App/App.csproj -c Release -nologo -v q -clp:ErrorsOnly
