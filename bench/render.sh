#!/usr/bin/env bash
# The render benchmark under the virtual screen with software OpenGL, as on a machine with no graphics card.
# Arguments go to the benchmark: --frames N --merge off --ab sky|cover|surroundings|buried --only "Menu,72 shot" --levels 1,72 --size WxH, and window options.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh test
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LIBGL_ALWAYS_SOFTWARE=1
dotnet build bench -c Release 2>&1 | grep -E " error |rror\(s\)" || true
exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet bench/bin/Release/net10.0/Quillstorm.Bench.dll render "$@"
