#!/usr/bin/env bash
# Builds the whole solution and runs every test project.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build GameClient.slnx -c Release -nologo -v q
dotnet test GameClient.slnx -c Release --no-build -nologo -v q "$@"
