# Starts the promotion server stand-in for a game run and points the game at it.
# Source this file, then:  promo_start [CONFIGURATION]  ...run the game...  promo_stop
# promo_start does nothing when FOURKEYS_PROMO_URL is already set (another server is wanted).
# If the stand-in cannot start, the game still runs; its banner then stays hidden.

PROMO_PID=""
PROMO_DIR=""

promo_start() {
    local config="${1:-Debug}"
    local root
    root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
    if [ -n "${FOURKEYS_PROMO_URL:-}" ]; then
        echo "promotion server: using $FOURKEYS_PROMO_URL"
        return 0
    fi
    local dll="$root/tools/PromoServer/bin/$config/net10.0/PromoServer.dll"
    # built when missing or older than its sources
    if [ ! -f "$dll" ] || [ -n "$(find "$root/tools/PromoServer" "$root/src/Engine" \( -name '*.cs' -o -name '*.csproj' \) -newer "$dll" -not -path '*/obj/*' -not -path '*/bin/*' -print -quit)" ]; then
        dotnet build "$root/tools/PromoServer" -c "$config" -v q -nologo >/dev/null 2>&1 || {
            echo "promotion server: build failed; the banner stays hidden"; return 0; }
    fi
    PROMO_DIR="$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-promo.XXXXXX")"
    # port 0: the server takes a free loopback port and writes its address to the ready file
    dotnet "$dll" --urls "http://127.0.0.1:0" --ready-file "$PROMO_DIR/url" >"$PROMO_DIR/server.log" 2>&1 &
    PROMO_PID=$!
    local i
    for i in $(seq 1 100); do
        if [ -s "$PROMO_DIR/url" ]; then
            FOURKEYS_PROMO_URL="$(head -n 1 "$PROMO_DIR/url")"
            export FOURKEYS_PROMO_URL
            echo "promotion server: $FOURKEYS_PROMO_URL"
            return 0
        fi
        kill -0 "$PROMO_PID" 2>/dev/null || break
        sleep 0.1
    done
    echo "promotion server: did not start (see $PROMO_DIR/server.log); the banner stays hidden"
    promo_stop
    return 0
}

promo_stop() {
    if [ -n "$PROMO_PID" ]; then
        kill "$PROMO_PID" 2>/dev/null
        wait "$PROMO_PID" 2>/dev/null
        PROMO_PID=""
    fi
    if [ -n "$PROMO_DIR" ]; then rm -rf "$PROMO_DIR"; PROMO_DIR=""; fi
}
