#!/usr/bin/env bash
# Installs the Debian packages the game needs (and, with --tests, those the tests need; with --publish, those
# the ahead-of-time build needs; with --fuzz, those of fuzz/run.sh) when they are missing.
# Safe to run again: it only calls apt-get for what is not installed yet.
set -euo pipefail

packages=(libluajit-5.1-2 lua-cjson fonts-wqy-microhei fontconfig curl
  libgl1 libglx-mesa0 libgl1-mesa-dri libxcursor1 libxrandr2 libxinerama1 libxi6 libx11-6)
if [[ "${1:-}" == "--tests" ]]; then
  # PulseAudio plays the window tests' sound into a null sink; parec (pulseaudio-utils) records it. The CFF font
  # tests draw with Noto CJK (a collection) and FreeFont (.otf files).
  packages+=(xvfb xauth libxtst6 nginx-light pulseaudio pulseaudio-utils lua-check fonts-noto-cjk fonts-freefont-otf)
fi
if [[ "${1:-}" == "--fuzz" ]]; then
  # fuzz/run.sh: afl++ drives the SharpFuzz targets; the protocol target loads its output in LuaJIT.
  packages+=(afl++)
fi
if [[ "${1:-}" == "--publish" ]]; then
  # The ahead-of-time compiler links the executable with the system's C toolchain.
  packages+=(build-essential zlib1g-dev)
fi

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed"; then
    missing+=("$p")
  fi
done

if ((${#missing[@]})); then
  echo "Installing: ${missing[*]}"
  sudo=""
  if [[ $(id -u) -ne 0 ]]; then
    sudo="sudo"
  fi
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2
  exit 1
fi
