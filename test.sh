#!/usr/bin/env bash
# Runs every test on a fresh machine: installs the virtual screen and software OpenGL, then `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/install-deps.sh test
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LIBGL_ALWAYS_SOFTWARE=1
# Figures some tests measure (crash-safety kills, fuzzed messages) are printed after the run.
figures=tests/bin/Debug/net10.0/figures
rm -rf "$figures"
status=0
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
    dotnet test "$@" || status=$?
else
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test "$@" || status=$?
fi
if [ -d "$figures" ]; then cat "$figures"/*.txt; fi
exit $status
