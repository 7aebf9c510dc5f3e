#!/usr/bin/env bash
# Builds and runs the client in a window; starts a virtual screen when there is no display.
# Extra arguments go to the client (e.g. --frames 120 --screenshot shot.png, or --headless).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
dotnet build src/Client/Client.csproj -c Release -nologo -v q
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Client -c Release --no-build -- "$@"
fi
exec dotnet run --project src/Client -c Release --no-build -- "$@"
