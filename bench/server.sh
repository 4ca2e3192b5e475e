#!/usr/bin/env bash
# Guest-login load on loopback: the built game server on SQLite, then on a throwaway PostgreSQL
# cluster when the PostgreSQL server binaries are installed. Bounded: a few seconds per run.
#   bench/server.sh [seconds per run, default 10] [connections, default 32]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
connections=${2:-32}
dotnet build bench/ServerLoad/ServerLoad.csproj -c Release -nologo -v q -clp:ErrorsOnly
load=(dotnet bench/ServerLoad/bin/Release/net10.0/Velmarsh.ServerLoad.dll --seconds "$seconds" --connections "$connections")

echo "== SQLite"
"${load[@]}"

PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
if [ -z "$PGBIN" ] || [ ! -x "$PGBIN/initdb" ]; then
  echo "== PostgreSQL: skipped (no server binaries; apt-get install -y postgresql)"
  exit 0
fi
D=$(mktemp -d /tmp/velmarsh-bench-pg.XXXXXX)
as_pg=()
if [ "$(id -u)" = 0 ]; then chown postgres:postgres "$D"; as_pg=(runuser -u postgres --); fi
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
stop() { "${as_pg[@]}" "$PGBIN/pg_ctl" -D "$D/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$D"; }
trap stop EXIT
"${as_pg[@]}" "$PGBIN/initdb" -D "$D/data" -U postgres -A trust -E UTF8 --locale=C.UTF-8 --no-sync >/dev/null
# Durable settings (fsync on): the figures are those of a real deployment, not of the test cluster.
"${as_pg[@]}" "$PGBIN/pg_ctl" -D "$D/data" -l "$D/log" -w -o "-c listen_addresses=127.0.0.1 -p $port -k $D -c max_connections=200" start >/dev/null
echo "== PostgreSQL ($("$PGBIN/postgres" --version))"
"${load[@]}" --postgres "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Maximum Pool Size=64"
