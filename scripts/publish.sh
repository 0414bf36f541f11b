#!/usr/bin/env bash
# Publishes the game as one self-contained folder: the App compiled ahead of time to a native executable, with
# its settings, its packaged content and the raylib library beside it. Usage: scripts/publish.sh [FOLDER]
# (default out/Lanternfall). The folder runs on a machine without .NET; it needs the Debian packages that
# scripts/setup.sh installs.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-out/Lanternfall}
scripts/setup.sh --publish

dotnet publish src/Lanternfall.App -c Release --use-current-runtime -nologo -v quiet -clp:ErrorsOnly -o "$out"
# Symbols and the libraries' debug files are not part of the game.
rm -f "$out"/*.pdb "$out"/*.dbg
echo "Published to $out (run $out/Lanternfall.App)."
