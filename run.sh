#!/usr/bin/env bash
# Runs the client in a window; starts a virtual screen (Xvfb) when there is no display.
# Builds first (after installing what is missing) only when a source, content or build file was added, removed
# or changed since the last build. Extra arguments go to the client (e.g. --frames 120 --screenshot shot.png,
# --headless, --verbose; --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
out=src/Client/bin/Release/net10.0/linux-x64
client=$out/GameClient.dll
stamp=$out/.built-inputs

# Every input file with its size and time, as one digest. Folder times do not count (a build makes bin/ and obj/
# folders, which changes their parents' times) and neither do bin/ and obj/ themselves: an added or deleted file
# changes the list, an edited one its size or time.
inputs() {
  find src content samples tools scripts Directory.Build.props Directory.Packages.props analyzers.globalconfig \
    \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' | LC_ALL=C sort | md5sum | cut -d' ' -f1
}

now=$(inputs)
if [ ! -f "$client" ] || [ ! -f "$stamp" ] || [ "$(cat "$stamp")" != "$now" ]; then
  bash scripts/setup.sh
  dotnet build src/Client/Client.csproj -c Release -nologo -v q
  # The digest taken before the build: an edit made during the build still counts as a change next time.
  echo "$now" > "$stamp"
fi
if [ -n "${DISPLAY:-}" ] || [[ " $* " == *" --headless "* || " $* " == *" --help "* || " $* " == *" -h "* ]]; then
  exec dotnet "$client" "$@"
fi

# No display: a virtual screen in a session of its own, so that Ctrl-C reaches only the client (which then
# quits in order, and needs its screen until it has) and the screen goes once the client has ended.
screen=
trap '[ -n "$screen" ] && kill "$screen" 2>/dev/null' EXIT
for n in $(seq 99 199); do
  [ -e "/tmp/.X$n-lock" ] && continue
  setsid Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  screen=$!
  for _ in $(seq 100); do
    [ -S "/tmp/.X11-unix/X$n" ] || ! kill -0 "$screen" 2>/dev/null && break
    sleep 0.05
  done
  if kill -0 "$screen" 2>/dev/null && [ -S "/tmp/.X11-unix/X$n" ]; then
    export DISPLAY=":$n"
    break
  fi
  screen=
done
[ -n "$screen" ] || { echo "could not start a virtual screen (Xvfb; scripts/setup.sh installs it)" >&2; exit 1; }
set +e
dotnet "$client" "$@"
