#!/usr/bin/env bash
# Start-up benchmark: the published App against LÖVE (Debian's love), launch to the first update and peak
# memory, in a window (under a virtual display) and without one. Arguments go to the driver
# (--runs N, default 20; --memory-runs N, default 3).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh --tests >/dev/null
for p in love time; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed"; then
    sudo=""; [[ $(id -u) -ne 0 ]] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "$p" >/dev/null
  fi
done

scripts/publish.sh out/bench-app >/dev/null
dotnet build bench/Lanternfall.Startup -c Release -nologo -v quiet -clp:ErrorsOnly
xvfb-run -a -s "-screen 0 1280x1024x24" \
  bench/Lanternfall.Startup/bin/Release/net10.0/Lanternfall.Startup out/bench-app/Lanternfall.App "$@"
