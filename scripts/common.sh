# Shared helpers of run.sh and test.sh (sourced, not run).

# Prints how to run a command as root: "" when we are root, "sudo" when sudo works, else nothing and fails.
fk_root_prefix() {
  if [ "$(id -u)" = 0 ]; then echo ""; return 0; fi
  if command -v sudo >/dev/null 2>&1; then
    if sudo -n true 2>/dev/null || [ -t 0 ]; then echo "sudo"; return 0; fi
  fi
  return 1
}

# Installs Debian/Ubuntu packages when we may; answers 1 (quietly) when we cannot.
fk_apt_install() {
  [ -r /etc/debian_version ] && command -v apt-get >/dev/null 2>&1 || return 1
  local prefix
  prefix=$(fk_root_prefix) || return 1
  echo "installing: $*" >&2
  if [ -z "${FK_APT_UPDATED:-}" ]; then
    $prefix env DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null 2>&1 || true
    FK_APT_UPDATED=1
  fi
  $prefix env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null 2>&1
}

# True when fontconfig knows a font that covers Japanese.
fk_have_cjk_font() {
  command -v fc-list >/dev/null 2>&1 && [ -n "$(fc-list :lang=ja 2>/dev/null | head -n 1)" ]
}

# True when the dynamic linker can find the library (for example libasound.so.2).
fk_have_lib() {
  ldconfig -p 2>/dev/null | grep -q "$1" || [ -e "/usr/lib/x86_64-linux-gnu/$1" ] || [ -e "/usr/lib/aarch64-linux-gnu/$1" ]
}

# Starts a private Xvfb on a free display number with one screen of the given size (1280x1024x24 by
# default); sets DISPLAY and FK_XVFB_PID. Answers 1 when no Xvfb could be started. Stop it with fk_stop_xvfb.
fk_start_xvfb() {
  local screen=${1:-1280x1024x24} n log
  command -v Xvfb >/dev/null 2>&1 || return 1
  log=$(mktemp)
  for _ in $(seq 1 20); do
    n=$((200 + RANDOM % 700))
    [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 "$screen" -nolisten tcp 2>"$log" &
    FK_XVFB_PID=$!
    for _ in $(seq 1 50); do [ -S "/tmp/.X11-unix/X$n" ] && break; kill -0 "$FK_XVFB_PID" 2>/dev/null || break; sleep 0.1; done
    if [ -S "/tmp/.X11-unix/X$n" ]; then export DISPLAY=":$n"; rm -f "$log"; return 0; fi
    kill "$FK_XVFB_PID" 2>/dev/null || true; wait "$FK_XVFB_PID" 2>/dev/null || true; FK_XVFB_PID=""
  done
  cat "$log" >&2; rm -f "$log"
  return 1
}

fk_stop_xvfb() {
  if [ -n "${FK_XVFB_PID:-}" ]; then kill "$FK_XVFB_PID" 2>/dev/null || true; wait "$FK_XVFB_PID" 2>/dev/null || true; FK_XVFB_PID=""; fi
}
