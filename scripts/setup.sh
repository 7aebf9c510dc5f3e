#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, testing and showing the client, and for
# opening links from it (xdg-utils).
# Needs root for apt-get; as another user it only reports what is missing.
set -euo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 \
  libfontconfig1 fonts-dejavu-core fonts-wqy-microhei libasound2 sqlite3 xdotool xdg-utils)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null || \
      apt-get install -y -qq --no-install-recommends $(printf '%s\n' "${missing[@]}" | grep -v '^libasound2$') >/dev/null
  else
    echo "missing Debian packages (install them as root): ${missing[*]}" >&2
  fi
fi
command -v dotnet >/dev/null || { echo "the .NET SDK (dotnet) is required" >&2; exit 1; }
