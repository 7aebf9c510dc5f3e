#!/usr/bin/env bash
# Runs the client in a window; starts a virtual screen when there is no display.
# Builds first (after installing what is missing) only when a source, content or build file changed since
# the last build. Extra arguments go to the client (e.g. --frames 120 --screenshot shot.png, or --headless).
set -euo pipefail
cd "$(dirname "$0")"
out=src/Client/bin/Release/net10.0/linux-x64
client=$out/GameClient.dll
stamp=$out/.built-sources

changed() {
  [ ! -f "$stamp" ] || [ ! -f "$client" ] && return 0
  # Folders count too: deleting a file changes its folder's time.
  [ -n "$(find src content samples tools Directory.Build.props Directory.Packages.props \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

if changed; then
  bash scripts/setup.sh
  mkdir -p "$out"
  # Stamped with the time the build began, so an edit made during the build still counts as a change.
  touch "$stamp.next"
  dotnet build src/Client/Client.csproj -c Release -nologo -v q
  mv "$stamp.next" "$stamp"
fi
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$client" "$@"
fi
exec dotnet "$client" "$@"
