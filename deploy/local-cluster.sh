#!/usr/bin/env bash
# A whole cluster on one machine, for trying it and for checks from outside:
#   deploy/local-cluster.sh up BASEPORT DIR   PostgreSQL, Redis, two silos and three gateways, all under DIR
#   deploy/local-cluster.sh down DIR          stops them all
# Ports: Redis BASEPORT, PostgreSQL BASEPORT+1, silo i BASEPORT+40+i (its gateway BASEPORT+50+i), gateway i's
# matchmaking BASEPORT+10*i with its room and HTTP ports the next two. Logs and pids are in DIR.
# CONFIGURATION=Debug builds the debug server (Release by default); GATEWAY_ARGS are added to each gateway's
# command line (for a load test from one machine: GATEWAY_ARGS="--limit off").
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"

usage() {
  echo "usage: $0 up BASEPORT DIR | down DIR" >&2
  exit 2
}

pg_bin() {
  local bin
  bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
  [ -n "$bin" ] || { echo "PostgreSQL is not installed (apt-get install -y postgresql)" >&2; exit 1; }
  echo "$bin"
}

# PostgreSQL refuses to run as root: as root its programs run as the postgres user.
as_pg() {
  if [ "$(id -u)" = "0" ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

wait_for() { # what, seconds, command...
  local what="$1" seconds="$2"
  shift 2
  for _ in $(seq 1 $((seconds * 10))); do
    if "$@" >/dev/null 2>&1; then return 0; fi
    sleep 0.1
  done
  echo "$what did not answer within $seconds s (see its log in $dir)" >&2
  return 1
}

up() {
  local base="$1"
  dir="$2"
  [[ "$base" =~ ^[0-9]+$ ]] && [ "$base" -ge 1024 ] && [ "$base" -le 65000 ] || { echo "BASEPORT: a number from 1024 to 65000" >&2; exit 2; }
  command -v redis-server >/dev/null || { echo "redis-server is not installed (apt-get install -y redis-server)" >&2; exit 1; }
  local bin
  bin="$(pg_bin)"
  mkdir -p "$dir"
  dir="$(cd "$dir" && pwd)"
  [ ! -e "$dir/pids" ] || { echo "$dir already holds a cluster: $0 down $dir first" >&2; exit 1; }
  touch "$dir/pids"

  local config="${CONFIGURATION:-Release}"
  dotnet build "$root/src/Halvorin.Server.Cluster" -c "$config" -v quiet -nologo >"$dir/build.log" 2>&1 \
    || { echo "the build failed: $dir/build.log" >&2; exit 1; }
  local server="$root/src/Halvorin.Server.Cluster/bin/$config/net10.0/Halvorin.Server.Cluster.dll"

  local redis=$((base)) pg=$((base + 1))
  redis-server --port "$redis" --bind 127.0.0.1 --save "" --appendonly no --daemonize yes \
    --pidfile "$dir/redis.pid" --logfile "$dir/redis.log"
  wait_for "Redis" 10 test -s "$dir/redis.pid"
  echo "redis $(cat "$dir/redis.pid") 127.0.0.1:$redis" | tee -a "$dir/pids"

  mkdir -p "$dir/pg"
  [ "$(id -u)" != "0" ] || chown postgres "$dir/pg"
  # A folder brought down before keeps its database, so its players sign in again after the next up.
  local fresh=1
  [ ! -e "$dir/pg/data/PG_VERSION" ] || fresh=0
  if [ "$fresh" = 1 ]; then
    as_pg "$bin/initdb" -D "$dir/pg/data" -U halvorin -A trust -E UTF8 >"$dir/pg-init.log" 2>&1 \
      || { echo "initdb failed: $dir/pg-init.log ($0 down $dir stops Redis)" >&2; exit 1; }
  fi
  as_pg "$bin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/log" -w \
    -o "-p $pg -k $dir/pg -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null \
    || { echo "PostgreSQL did not start: $dir/pg/log ($0 down $dir stops Redis)" >&2; exit 1; }
  [ "$fresh" = 0 ] || as_pg "$bin/createdb" -h 127.0.0.1 -p "$pg" -U halvorin halvorin
  echo "postgres $(head -1 "$dir/pg/data/postmaster.pid") 127.0.0.1:$pg" | tee -a "$dir/pids"

  # One ticket key for every gateway, readable by this user only: a player signed in through one gateway
  # searches on any other as itself.
  # As text: the server drops a trailing line break, which 32 raw random bytes may end in (1 time in 128).
  (umask 077 && head -c 32 /dev/urandom | base64 -w0 >"$dir/ticket.key")
  local common=(--cluster redis --cluster-connection "127.0.0.1:$redis" --cluster-id "local-$base")
  local players="Host=127.0.0.1;Port=$pg;Username=halvorin;Database=halvorin"
  for i in 1 2; do
    nohup dotnet "$server" "${common[@]}" --role silo --players-postgres "$players" \
      --silo-port $((base + 40 + i)) --gateway-port $((base + 50 + i)) --database "$dir/silo$i.db" \
      >"$dir/silo$i.log" 2>&1 &
    echo $! >"$dir/silo$i.pid"
  done
  for i in 1 2; do
    wait_for "silo $i" 60 grep -q "serving" "$dir/silo$i.log"
    echo "silo $i pid $(cat "$dir/silo$i.pid")" | tee -a "$dir/pids"
  done
  for i in 1 2 3; do
    # shellcheck disable=SC2086
    nohup dotnet "$server" "${common[@]}" --role gateway --matchmaking-port $((base + 10 * i)) \
      --ticket-key-file "$dir/ticket.key" --database "$dir/gateway$i.db" ${GATEWAY_ARGS:-} >"$dir/gateway$i.log" 2>&1 &
    echo $! >"$dir/gateway$i.pid"
  done
  for i in 1 2 3; do
    wait_for "gateway $i" 60 curl -sf "http://127.0.0.1:$((base + 10 * i + 2))/healthz"
    echo "gateway $i pid $(cat "$dir/gateway$i.pid") 127.0.0.1:$((base + 10 * i))" | tee -a "$dir/pids"
  done
}

down() {
  dir="$(cd "$1" && pwd)"
  for f in "$dir"/gateway*.pid "$dir"/silo*.pid; do
    [ -e "$f" ] || continue
    kill "$(cat "$f")" 2>/dev/null || true
  done
  for f in "$dir"/gateway*.pid "$dir"/silo*.pid; do
    [ -e "$f" ] || continue
    local pid
    pid="$(cat "$f")"
    for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
    rm -f "$f"
  done
  if [ -d "$dir/pg/data" ]; then
    as_pg "$(pg_bin)/pg_ctl" -D "$dir/pg/data" -m fast stop >/dev/null 2>&1 || true
  fi
  if [ -e "$dir/redis.pid" ]; then
    kill "$(cat "$dir/redis.pid")" 2>/dev/null || true
    rm -f "$dir/redis.pid"
  fi
  rm -f "$dir/pids"
  echo "stopped"
}

case "${1:-}" in
  up) [ $# -eq 3 ] || usage; up "$2" "$3" ;;
  down) [ $# -eq 2 ] || usage; down "$2" ;;
  *) usage ;;
esac
