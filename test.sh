#!/usr/bin/env bash
# Builds everything and runs every test project. The window tests run the program under Xvfb with Mesa's software
# GL and without a sound card; one preferences test uses strace. As root with apt-get the missing system packages
# are installed, otherwise the script names them and stops before building.
set -uo pipefail
cd "$(dirname "$0")"

# The X server, GL and X libraries the window opens with, ALSA (whose search for a missing sound card must stay
# quiet), and strace for the preferences test that sees the folder flushed after a save.
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
  libasound2 strace)

installed() {
  if command -v dpkg-query >/dev/null 2>&1; then
    # Debian 13 renamed some libraries with a t64 suffix (libasound2t64); apt installs that one for the old name.
    local name
    for name in "$1" "${1}t64"; do
      [ "$(dpkg-query -W -f='${db:Status-Abbrev}' "$name" 2>/dev/null | head -c 2)" = "ii" ] && return 0
    done
    return 1
  else
    # Not a Debian system: look for what each package brings.
    case "$1" in
      xvfb) command -v Xvfb >/dev/null 2>&1 ;;
      libgl1 | libglx-mesa0 | libgl1-mesa-dri) ldconfig -p 2>/dev/null | grep -q 'libGL\.so\.1' ;;
      libasound2) ldconfig -p 2>/dev/null | grep -q 'libasound\.so\.2' ;;
      strace) command -v strace >/dev/null 2>&1 ;;
      *) true ;;
    esac
  fi
}

missing_packages() {
  local p
  for p in "${packages[@]}"; do installed "$p" || printf '%s ' "$p"; done
}

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi

missing=$(missing_packages)
if [ -n "$missing" ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing ${missing% }"
  export DEBIAN_FRONTEND=noninteractive
  # apt's own errors stay on stderr.
  apt-get update -qq >/dev/null
  # shellcheck disable=SC2086 # one word per package
  apt-get install -y -qq --no-install-recommends $missing >/dev/null
  missing=$(missing_packages)
fi
if [ -n "$missing" ]; then
  echo "test.sh: the tests need these packages: sudo apt-get install ${missing% }" >&2
  exit 1
fi

dotnet build Quenzel.slnx -c Release -nologo -v q || exit 1
# The window tests run the program the README's run command builds (artifacts/desktop, built again only when a
# source changed): compiled ahead of time where it can be, else the assembly it published.
./run.sh --help >/dev/null || exit 1
# The tests hold that build's folder as a game started by run.sh does (a shared lock on its .in-use, fd 8, which
# they inherit): a rebuild meanwhile puts a new one in place and leaves them theirs. Taken under run.sh's lock, so
# that no run.sh removes the folder before it is held.
exec 9>artifacts/run.lock && flock 9 || exit 1
build=$(cd artifacts/desktop && pwd -P) && exec 8<"$build/.in-use" && flock -s 8 || exit 1
exec 9>&-
if [ -f "$build/Quenzel.Desktop.dll" ]; then
  export QUENZEL_DESKTOP_PROGRAM=$build/Quenzel.Desktop.dll
else
  export QUENZEL_DESKTOP_PROGRAM=$build/Quenzel.Desktop
fi
# A failed test shows its message and stack; passed ones stay quiet.
dotnet test Quenzel.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
