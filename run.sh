#!/usr/bin/env bash
# Builds the client and the demo services, starts the demo game server and the demo web service
# on loopback (free ports), runs the client in its window against them, and stops the services
# when the client exits. Extra arguments go to the client (try --help).
# The services' logs: $RUN_LOG_DIR (default: a temporary folder, named at start).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/App/App.csproj -c Release -nologo -v q
dotnet build tools/DemoServer/DemoServer.csproj -c Release -nologo -v q
dotnet build tools/DemoWeb/DemoWeb.csproj -c Release -nologo -v q

logs=${RUN_LOG_DIR:-$(mktemp -d)}
mkdir -p "$logs"
pids=()
stop_services() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
}
trap stop_services EXIT

# The port a started service reports in its log ("... listening on 127.0.0.1:N").
wait_port() {
  local name=$1 pid=$2 log=$3
  for _ in $(seq 1 100); do
    local port
    port=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$log" | head -n 1)
    if [ -n "$port" ]; then echo "$port"; return 0; fi
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "run: $name did not start (see $log)" >&2
  return 1
}

dotnet tools/DemoServer/bin/Release/net10.0/DemoServer.dll --port 0 >"$logs/DemoServer.log" 2>&1 &
pids+=($!)
# The web service serves the content that the build wrote beside the client (hot update,
# sub-package, PC first package), so the first start updates and a second finds nothing to do.
dotnet tools/DemoWeb/bin/Release/net10.0/DemoWeb.dll --port 0 --root src/App/bin/Release/net10.0/DemoWebContent >"$logs/DemoWeb.log" 2>&1 &
pids+=($!)
game_port=$(wait_port DemoServer "${pids[0]}" "$logs/DemoServer.log")
web_port=$(wait_port DemoWeb "${pids[1]}" "$logs/DemoWeb.log")
echo "run: game server 127.0.0.1:$game_port, web service 127.0.0.1:$web_port, logs in $logs"

export GAMECLIENT_GAMESERVER="127.0.0.1:$game_port"
export GAMECLIENT_TESTHOST="127.0.0.1:$web_port"
# Release builds (the Android edition's table) use the service and CDN hosts: the demo web service too.
export GAMECLIENT_SERVICEHOST="127.0.0.1:$web_port"
export GAMECLIENT_CDNHOST="127.0.0.1:$web_port"
status=0
dotnet src/App/bin/Release/net10.0/GameClient.dll "$@" || status=$?
exit "$status"
