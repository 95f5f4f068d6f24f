#!/usr/bin/env bash
# Builds the client and runs it in its window with the built-in demo content.
# Extra arguments go to the client (try --help).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/App/App.csproj -c Release -nologo -v q
exec dotnet src/App/bin/Release/net10.0/GameClient.dll "$@"
