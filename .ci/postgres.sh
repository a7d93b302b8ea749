# Sourced by .ci/run: a throwaway PostgreSQL cluster for the server tests, on loopback, in a temporary folder.
# postgres_start exports ORBITBASTION_TEST_POSTGRES; postgres_stop ends the cluster and removes its folder.
# Without Debian's postgresql (and no apt-get to install it) nothing starts, and the PostgreSQL tests report as skipped.

postgres_bin() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do
    [ -x "$dir/initdb" ] && { echo "$dir"; return 0; }
  done
  return 1
}

# Runs a command as the cluster's owner: postgres refuses to run as root.
postgres_as_owner() {
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u nobody -- "$@"
  else
    "$@"
  fi
}

postgres_start() {
  if ! postgres_bin >/dev/null && command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ]; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >/dev/null 2>&1 \
      || { apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >/dev/null; }
  fi
  local bin
  bin=$(postgres_bin) || { echo "postgres: not installed; the PostgreSQL tests will be skipped"; return 0; }

  PG_DIR=$(mktemp -d /tmp/orbit-pg.XXXXXX)
  chmod 755 "$PG_DIR"
  [ "$(id -u)" -eq 0 ] && chown nobody "$PG_DIR"
  postgres_as_owner "$bin/initdb" -D "$PG_DIR/data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 >"$PG_DIR/initdb.log" 2>&1 \
    || { echo "postgres: initdb failed"; cat "$PG_DIR/initdb.log"; return 0; }

  local attempt port
  for attempt in 1 2 3 4 5; do
    port=$(( 20000 + RANDOM % 40000 ))
    if postgres_as_owner "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 30 \
         -o "-k $PG_DIR -p $port -h 127.0.0.1 -c max_connections=300 -c fsync=off" start >/dev/null 2>&1; then
      PG_BIN=$bin
      export ORBITBASTION_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
      echo "postgres: throwaway cluster on 127.0.0.1:$port"
      return 0
    fi
  done
  echo "postgres: the cluster did not start"; cat "$PG_DIR/server.log"
  return 0
}

postgres_stop() {
  if [ -n "${PG_BIN:-}" ]; then
    postgres_as_owner "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1
  fi
  [ -n "${PG_DIR:-}" ] && rm -rf "$PG_DIR"
  unset ORBITBASTION_TEST_POSTGRES PG_BIN PG_DIR
}
