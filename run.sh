#!/usr/bin/env bash
# Starts the game; options go to the game (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
bash tools/install-deps.sh run
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
exec dotnet run --project desktop -c Release -- "$@"
