#!/usr/bin/env bash
# Brings up a local PostgreSQL for the back-end store tests and prints the line that points them at it:
#     eval "$(bash .ci/postgres.sh)"
# Everything but that export line goes to stderr. Needs root (apt-get, pg_ctlcluster, su postgres).
set -euo pipefail

ROLE=brassmoor_test
DB=brassmoor_test
# A throwaway password for a role that only exists on this machine's loopback server.
PASS=${BRASSMOOR_PG_PASSWORD:-brassmoor_test_pw}

log() { echo "postgres.sh: $*" >&2; }

if ! command -v pg_ctlcluster >/dev/null 2>&1 || ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
    log "installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
fi

VERSION=$(ls /usr/lib/postgresql | sort -n | tail -1)
if ! pg_lsclusters -h 2>/dev/null | awk '{print $1, $2}' | grep -q "^$VERSION main$"; then
    log "creating cluster $VERSION main"
    pg_createcluster "$VERSION" main >&2
fi

if ! pg_lsclusters -h | awk -v v="$VERSION" '$1 == v && $2 == "main" {print $4}' | grep -q online; then
    log "starting cluster $VERSION main"
    pg_ctlcluster "$VERSION" main start >&2 || service postgresql start >&2
fi

PORT=$(pg_lsclusters -h | awk -v v="$VERSION" '$1 == v && $2 == "main" {print $3}')

for _ in $(seq 1 30); do
    if su postgres -c "psql -p $PORT -tAc 'select 1'" >/dev/null 2>&1; then break; fi
    sleep 1
done

psql_admin() { su postgres -c "psql -p $PORT -v ON_ERROR_STOP=1 -tAc \"$1\"" >&2; }

if [ "$(su postgres -c "psql -p $PORT -tAc \"select 1 from pg_roles where rolname = '$ROLE'\"")" != "1" ]; then
    psql_admin "create role $ROLE login password '$PASS'"
else
    psql_admin "alter role $ROLE login password '$PASS'"
fi
if [ "$(su postgres -c "psql -p $PORT -tAc \"select 1 from pg_database where datname = '$DB'\"")" != "1" ]; then
    psql_admin "create database $DB owner $ROLE"
fi

log "ready on 127.0.0.1:$PORT, database $DB"
echo "export BRASSMOOR_TEST_PG='Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$ROLE;Password=$PASS'"
