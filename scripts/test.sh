#!/usr/bin/env bash
# Builds everything and runs every test. Window tests need a display, so the run goes under a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh --tests

dotnet build Lanternfall.slnx -c Debug -nologo -v quiet -clp:ErrorsOnly
log=$(mktemp)
set +e
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test Lanternfall.slnx --no-build -c Debug -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line over all test projects.
awk '/^(Passed|Failed)!/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i + 1) + 0
         if ($i == "Passed:") p += $(i + 1) + 0
         if ($i == "Skipped:") s += $(i + 1) + 0
       }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
