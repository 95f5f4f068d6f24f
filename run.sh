#!/usr/bin/env bash
# Builds the client and the demo services, starts the demo game server and the demo web service
# on loopback (free ports), runs the client in its window against them, and stops the services
# when the client exits. Extra arguments go to the client (try --help).
# --hall: the demo game hall (tools/DemoHall) starts the client with its start parameters, as the
# Windows edition is started; the client logs in through the demo's PC channel service.
# --demo-walkthrough [DIR]: the client plays the demo game's loop by itself from a first start
# (update, intro, login, world, walk, attack, death, bag, log-out and in again, quit) and saves a
# screenshot of each stage into DIR (default ./walkthrough); it fails when a stage is not reached.
# The services' logs: $RUN_LOG_DIR (default: a temporary folder, named at start).
# $RUN_SERVER_ARGS: extra options of the demo game server (e.g. "--monsters 150 --bots 50").
set -euo pipefail
cd "$(dirname "$0")"
hall=0
walkthrough=""
client_args=()
args=("$@")
for ((i = 0; i < ${#args[@]}; i++)); do
  a=${args[$i]}
  if [ "$a" = "--hall" ]; then hall=1
  elif [ "$a" = "--demo-walkthrough" ]; then
    walkthrough=./walkthrough
    next=${args[$((i + 1))]:-}
    if [ -n "$next" ] && [ "${next#--}" = "$next" ]; then walkthrough=$next; i=$((i + 1)); fi
  else client_args+=("$a"); fi
done
if [ -n "$walkthrough" ]; then
  # a fresh data folder: the first start, with the update prompt
  rm -rf "$walkthrough/data"
  mkdir -p "$walkthrough"
  client_args+=(--walkthrough "$walkthrough" --data "$walkthrough/data")
  echo "run: the walkthrough saves its screenshots in $walkthrough"
fi
dotnet build src/App/App.csproj -c Release -nologo -v q
dotnet build tools/DemoServer/DemoServer.csproj -c Release -nologo -v q
dotnet build tools/DemoWeb/DemoWeb.csproj -c Release -nologo -v q
if [ "$hall" = 1 ]; then dotnet build tools/DemoHall/DemoHall.csproj -c Release -nologo -v q; fi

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

# shellcheck disable=SC2086
dotnet tools/DemoServer/bin/Release/net10.0/DemoServer.dll --port 0 ${RUN_SERVER_ARGS:-} >"$logs/DemoServer.log" 2>&1 &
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
# The demo web service's PC channel (HTTPS with a certificate it made at start, pinned here).
pc_line=""
for _ in $(seq 1 50); do
  pc_line=$(grep -m 1 "PC channel serving https on" "$logs/DemoWeb.log" || true)
  [ -n "$pc_line" ] && break
  sleep 0.1
done
pc_port=$(echo "$pc_line" | sed -n 's/.*on 127\.0\.0\.1:\([0-9]*\).*/\1/p')
if [ -n "$pc_port" ]; then
  export GAMECLIENT_PCSCHEME="https://"
  export GAMECLIENT_PCPACKAGEHOST="127.0.0.1:$pc_port" GAMECLIENT_PCPAYHOST="127.0.0.1:$pc_port"
  export GAMECLIENT_PCCDNHOST="127.0.0.1:$pc_port" GAMECLIENT_PCREPORTHOST="127.0.0.1:$pc_port"
  export GAMECLIENT_PCCERTPIN="$(echo "$pc_line" | sed -n 's/.*certificate sha256 \([0-9A-F]*\).*/\1/p')"
fi
status=0
if [ "$hall" = 1 ]; then
  echo "run: the demo hall starts the client (PC channel 127.0.0.1:$pc_port)"
  dotnet tools/DemoHall/bin/Release/net10.0/DemoHall.dll --port 0 -- \
    dotnet src/App/bin/Release/net10.0/GameClient.dll ${client_args[@]+"${client_args[@]}"} || status=$?
else
  dotnet src/App/bin/Release/net10.0/GameClient.dll ${client_args[@]+"${client_args[@]}"} || status=$?
fi
exit "$status"
