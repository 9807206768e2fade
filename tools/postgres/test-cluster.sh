#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster for the server's tests and benchmark: a private data
# folder under the temp folder, listening on 127.0.0.1 only, with a password made at random for
# this cluster. Installs Debian's postgresql first when it is missing.
# Prints the connection string on its last line; `test-cluster.sh stop DIR` stops and removes one.
set -euo pipefail

if [ "${1:-}" = "stop" ]; then
  dir=$2
  runuser -u postgres -- "$(cat "$dir/bin")/pg_ctl" -D "$dir/data" -m fast stop >/dev/null 2>&1 || true
  rm -rf "$dir"
  exit 0
fi

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
if [ -z "$bin" ]; then
  apt-get update -qq >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
  bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
fi

# The cluster runs as the postgres account: the server refuses to run as root.
dir=$(mktemp -d /tmp/skyhop-postgres.XXXXXX)
echo "$bin" >"$dir/bin"
chown postgres "$dir"
password=$(head -c 18 /dev/urandom | base64 | tr '+/' '-_')
printf '%s\n' "$password" >"$dir/pw"
chown postgres "$dir/pw"
chmod 600 "$dir/pw"
runuser -u postgres -- "$bin/initdb" -D "$dir/data" -U skyhop --pwfile="$dir/pw" --auth=scram-sha-256 -E UTF8 >/dev/null
rm -f "$dir/pw"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
runuser -u postgres -- "$bin/pg_ctl" -D "$dir/data" -l "$dir/data/log" -w \
  -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=200" start >/dev/null
echo "cluster folder: $dir" >&2
echo "Host=127.0.0.1;Port=$port;Username=skyhop;Password=$password;Database=postgres"
