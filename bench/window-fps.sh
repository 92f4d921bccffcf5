#!/usr/bin/env bash
# Frames per second of the window under Xvfb (software GL) at the phone size and at twice it,
# and the time from start to the first drawn frame. Run from the repository root:
#   bash bench/window-fps.sh [scene] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
scene="${1:-翻翻乐}"
frames="${2:-1500}"
dotnet build -c Release src/Vorthane.Desktop -v q -nologo >/dev/null
exe=src/Vorthane.Desktop/bin/Release/net10.0/Vorthane.Desktop.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for size in 540x960 1080x1920; do
  for run in 1 2 3; do
    xvfb-run -a -s "-screen 0 1200x2000x24" dotnet "$exe" --scene "$scene" --frames "$frames" --uncapped \
      --size "$size" --data-dir "$data" | grep '^fps:'
  done
done
