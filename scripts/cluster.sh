#!/usr/bin/env bash
# Several game server nodes on this machine sharing one private PostgreSQL store and one private Redis lobby, every
# one on a free loopback port, all in one temporary folder; stopped by their pids.
#
#   scripts/cluster.sh start [K]      start PostgreSQL, Redis and K nodes (default 3); prints the folder and addresses
#   scripts/cluster.sh stop DIR       stop what `start` started in DIR and remove DIR
#   scripts/cluster.sh status DIR     which of them still run
#
# Needs the apt packages postgresql and redis-server (no service of theirs is started or used). Run as root, the
# PostgreSQL server runs as the user "postgres", since PostgreSQL refuses to run as root.
set -euo pipefail
cd "$(dirname "$0")/.."

die() { echo "cluster.sh: $*" >&2; exit 2; }

pg_bin() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$bin" ] && [ -x "$bin/initdb" ] || die "PostgreSQL is not installed (apt-get install -y postgresql)"
  echo "$bin"
}

# A loopback port nothing listens on now, below the range the kernel hands out to outgoing connections.
free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$((10000 + RANDOM % 20000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return; fi
  done
  die "no free loopback port found"
}

# Whether the node at the address answers /healthz (plain bash: a fresh machine may have no curl).
healthy() {
  local hostport=${1#http://}
  hostport=${hostport%/}
  (
    exec 3<>"/dev/tcp/${hostport%:*}/${hostport#*:}" || exit 1
    printf 'GET /healthz HTTP/1.0\r\nHost: %s\r\n\r\n' "$hostport" >&3
    head -n 1 <&3 | grep -q ' 200 '
  ) 2>/dev/null
}

as_pg_user() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

start() {
  local nodes=${1:-3}
  [[ "$nodes" =~ ^[1-9][0-9]?$ ]] || die "K must be 1 to 99"
  command -v redis-server >/dev/null || die "Redis is not installed (apt-get install -y redis-server)"
  local bin dir pg_port redis_port password
  bin=$(pg_bin)
  dir=$(mktemp -d /tmp/vk-cluster-XXXXXX)
  chmod 755 "$dir"
  password=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')

  # PostgreSQL: a fresh cluster, password sign-in only, loopback only, no Unix socket.
  mkdir -p "$dir/pg"
  printf '%s' "$password" >"$dir/pg/password"
  chmod 600 "$dir/pg/password"
  [ "$(id -u)" -ne 0 ] || chown -R postgres "$dir/pg"
  as_pg_user "$bin/initdb" --no-sync -D "$dir/pg/data" -U vk --auth=scram-sha-256 --pwfile "$dir/pg/password" -E UTF8 --locale=C >"$dir/pg/initdb.log"
  local attempt
  for attempt in 1 2 3; do
    pg_port=$(free_port)
    as_pg_user "$bin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/server.log" -w -t 30 \
      -o "-p $pg_port -c listen_addresses=127.0.0.1 -c unix_socket_directories='' -c max_connections=400" start >/dev/null && break
    [ "$attempt" -lt 3 ] || { local why; why=$(tail -n 3 "$dir/pg/server.log" 2>/dev/null); rm -rf "$dir"; die "PostgreSQL did not start: $why"; }
  done
  echo "$bin" >"$dir/pg/bin"

  # Redis: nothing saved, loopback only, a password (in its config file, not on a command line), its pid in a file.
  redis_port=$(free_port)
  mkdir -p "$dir/redis"
  cat >"$dir/redis/redis.conf" <<EOF
port $redis_port
bind 127.0.0.1
save ""
appendonly no
daemonize yes
pidfile $dir/redis/redis.pid
logfile $dir/redis/redis.log
dir $dir/redis
requirepass $password
EOF
  chmod 600 "$dir/redis/redis.conf"
  redis-server "$dir/redis/redis.conf"

  # The nodes: one build, K processes.
  dotnet build -c Release src/VaultKnights.Server -o "$dir/server" -v quiet -nologo >"$dir/build.log"
  local connection="Host=127.0.0.1;Port=$pg_port;Username=vk;Password=$password;Database=postgres"
  local i port
  for i in $(seq 1 "$nodes"); do
    port=$(free_port)
    mkdir -p "$dir/node$i"
    (
      cd "$dir/server"
      export Store__Kind=postgres ConnectionStrings__Postgres="$connection"
      export ConnectionStrings__Redis="127.0.0.1:$redis_port,password=$password"
      export Cluster__NodeId="node$i" Cluster__NodeAddress="http://127.0.0.1:$port/"
      exec setsid dotnet vaultknights-server.dll --urls "http://127.0.0.1:$port" </dev/null >"$dir/node$i/log" 2>&1
    ) &
    echo $! >"$dir/node$i/pid"
    echo "http://127.0.0.1:$port/" >"$dir/node$i/address"
  done
  for i in $(seq 1 "$nodes"); do
    local address
    address=$(cat "$dir/node$i/address")
    for _ in $(seq 1 100); do
      healthy "$address" && break
      kill -0 "$(cat "$dir/node$i/pid")" 2>/dev/null || { tail -n 20 "$dir/node$i/log" >&2; stop "$dir"; die "node$i did not start"; }
      sleep 0.2
    done
  done
  echo "$dir"
  for i in $(seq 1 "$nodes"); do echo "node$i $(cat "$dir/node$i/address")"; done
  echo "postgres 127.0.0.1:$pg_port (user vk, password in $dir/pg/password)"
  echo "redis 127.0.0.1:$redis_port (the same password)"
}

stop() {
  local dir=${1:?folder}
  [ -d "$dir" ] && [ -f "$dir/pg/bin" ] || die "$dir is not a cluster folder"
  local pidfile pid
  for pidfile in "$dir"/node*/pid; do
    [ -f "$pidfile" ] || continue
    pid=$(cat "$pidfile")
    kill "$pid" 2>/dev/null || true # SIGTERM: the node tells its players and closes its connections
  done
  for pidfile in "$dir"/node*/pid; do
    [ -f "$pidfile" ] || continue
    pid=$(cat "$pidfile")
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
    kill -9 "$pid" 2>/dev/null || true
  done
  if [ -f "$dir/redis/redis.pid" ]; then kill "$(cat "$dir/redis/redis.pid")" 2>/dev/null || true; fi
  as_pg_user "$(cat "$dir/pg/bin")/pg_ctl" -D "$dir/pg/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$dir"
  echo "stopped and removed $dir"
}

status() {
  local dir=${1:?folder} pidfile name
  for pidfile in "$dir"/node*/pid "$dir/redis/redis.pid" "$dir/pg/data/postmaster.pid"; do
    [ -f "$pidfile" ] || continue
    name=$(basename "$(dirname "$pidfile")")
    [ "$name" != data ] || name=postgres
    if kill -0 "$(head -n 1 "$pidfile")" 2>/dev/null; then echo "$name running"; else echo "$name stopped"; fi
  done
}

case "${1:-}" in
  start) shift; start "$@" ;;
  stop) shift; stop "$@" ;;
  status) shift; status "$@" ;;
  *) die "usage: scripts/cluster.sh start [K] | stop DIR | status DIR" ;;
esac
