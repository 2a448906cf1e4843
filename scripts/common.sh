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
