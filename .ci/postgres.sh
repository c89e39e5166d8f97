# Sourced by .ci/run (or by hand: `source .ci/postgres.sh`): a throw-away PostgreSQL cluster on loopback
# for the storage and two-server tests. Installs the system packages when no server is there, starts a
# cluster as the postgres user in a temporary folder on a free port, makes a role with a generated
# password and exports HOUSE_ESCAPE_TEST_PG. `he_pg_stop` stops it and removes the folder.

he_pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

he_pg_start() {
    if [ -z "$(he_pg_bin)" ] || [ ! -x "$(he_pg_bin)/initdb" ]; then
        apt-get update
        DEBIAN_FRONTEND=noninteractive apt-get install -y postgresql
    fi
    local bin; bin="$(he_pg_bin)"
    [ -x "$bin/initdb" ] || { echo "postgres: no initdb after installing postgresql" >&2; return 1; }
    id postgres >/dev/null 2>&1 || useradd --system --home-dir /var/lib/postgresql --shell /bin/sh postgres
    HE_PG_DIR="$(mktemp -d /tmp/he-pg.XXXXXX)"
    chown postgres: "$HE_PG_DIR"
    chmod 700 "$HE_PG_DIR"
    local admin password
    admin="$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    password="$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    printf '%s\n' "$admin" > "$HE_PG_DIR/pw"
    chown postgres: "$HE_PG_DIR/pw"
    runuser -u postgres -- "$bin/initdb" -D "$HE_PG_DIR/data" -U postgres --pwfile="$HE_PG_DIR/pw" \
        --auth-local=peer --auth-host=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$HE_PG_DIR/initdb.log" 2>&1 \
        || { cat "$HE_PG_DIR/initdb.log" >&2; return 1; }
    rm -f "$HE_PG_DIR/pw"
    # a free port: the first of a range the server accepts; fsync is off (HE_PG_FSYNC=on for figures), the data is thrown away
    local port started=""
    for port in $(seq 55432 55499); do
        if runuser -u postgres -- "$bin/pg_ctl" -D "$HE_PG_DIR/data" -l "$HE_PG_DIR/server.log" -w -t 30 \
            -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$HE_PG_DIR -c fsync=${HE_PG_FSYNC:-off} -c max_connections=300" \
            start >/dev/null 2>&1; then started=1; break; fi
    done
    [ -n "$started" ] || { echo "postgres: the cluster did not start" >&2; tail -n 20 "$HE_PG_DIR/server.log" >&2; return 1; }
    runuser -u postgres -- "$bin/psql" -h "$HE_PG_DIR" -p "$port" -U postgres -d postgres -v ON_ERROR_STOP=1 -q \
        -c "CREATE ROLE house_escape LOGIN CREATEDB PASSWORD '$password';" \
        || { echo "postgres: could not make the test role" >&2; return 1; }
    HE_PG_PORT="$port"
    export HOUSE_ESCAPE_TEST_PG="Host=127.0.0.1;Port=$port;Username=house_escape;Password=$password;Database=postgres"
    echo "postgres: cluster $("$bin/postgres" --version | awk '{print $3}') on 127.0.0.1:$port (data in $HE_PG_DIR)"
}

he_pg_stop() {
    [ -n "${HE_PG_DIR:-}" ] || return 0
    runuser -u postgres -- "$(he_pg_bin)/pg_ctl" -D "$HE_PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$HE_PG_DIR"
    HE_PG_DIR=""
}
