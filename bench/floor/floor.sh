#!/bin/bash
# Prints what the simplest frames cost on this machine's OpenGL at 1280x720 (see Program.cs), the
# ceiling a frame-rate target is measured against. Needs a display; without one:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/floor/floor.sh [SECONDS]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
dotnet build "$here/Floor.csproj" -c Release -o "$here/.build" -v quiet -nologo >/dev/null
"$here/.build/Floor" "${1:-5}"
