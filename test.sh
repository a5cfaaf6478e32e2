#!/usr/bin/env bash
# Runs every test on a fresh machine: installs the virtual screen and software OpenGL, then `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/install-deps.sh test
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LIBGL_ALWAYS_SOFTWARE=1
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
    exec dotnet test "$@"
fi
exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test "$@"
