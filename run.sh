#!/bin/sh
# Starts the game: builds it first when nothing is built yet or a source changed since the last build (a file
# edited, added or removed), then runs the built program with the given options. The build is a publish compiled
# ahead of time, so the program starts without compiling its code; where that cannot be done (no C compiler to
# link it, or its compiler package cannot be had), a ReadyToRun publish, and failing that package a plain one.
# The program runs in the caller's folder, so relative paths among its options mean what they say there.
#
# Each build goes into a folder of its own under artifacts/desktop-builds; artifacts/desktop is a symbolic link to
# the newest, swapped in one step once the build is complete, so a game still running keeps its own files. A game
# started here holds a shared lock on its folder's .in-use file; a folder is removed only once no game holds it.
# One run.sh builds at a time (artifacts/run.lock); another waits, then starts what the first built.
set -eu
root=$(cd "$(dirname "$0")" && pwd)
artifacts=$root/artifacts
link=$artifacts/desktop
builds=$artifacts/desktop-builds

sources() {
  (cd "$root" && find src run.sh Directory.Build.props Directory.Packages.props global.json .globalconfig .editorconfig \
    BannedSymbols.txt \( -name bin -o -name obj \) -prune -o -type f "$@" -print 2>/dev/null)
}

# The stamp, written just before each build into its folder: its time is the build's start, its text the list of
# the sources built. A folder at artifacts/desktop itself is a build of the layout before the link: built again.
changed() {
  [ -L "$link" ] && [ -f "$link/.built-from-sources" ] || return 0
  [ -n "$(sources -newer "$link/.built-from-sources" | head -n 1)" ] && return 0
  ! sources | LC_ALL=C sort | cmp -s - "$link/.built-from-sources"
}

say() { echo "run.sh: $*" >&2; }

# The build's properties for each kind: ahead of time (the project's own setting), ReadyToRun, plain.
properties() {
  case $1 in
    aot) ;;
    r2r) echo "-p:PublishAot=false -p:SelfContained=false -p:PublishReadyToRun=true" ;;
    plain) echo "-p:PublishAot=false -p:SelfContained=false" ;;
  esac
}

kind_name() {
  case $1 in
    aot) echo "ahead-of-time" ;;
    r2r) echo "ReadyToRun" ;;
    plain) echo "plain" ;;
  esac
}

# The next kind to try when this one's compiler cannot be had.
fallback() {
  case $1 in
    aot) echo r2r ;;
    r2r) echo plain ;;
    *) return 1 ;;
  esac
}

# Runs one dotnet step of the build into the build's log, in the checkout (so that its global.json chooses the
# SDK). The build lock (fd 9) is closed for it: a compiler server or build node it leaves running must not hold it.
# Without the runtime's diagnostics its processes make no sockets in /tmp, which an interrupt would leave behind.
step() {
  # shellcheck disable=SC2046 # properties are separate words
  (cd "$root" && DOTNET_EnableDiagnostics=0 dotnet "$@" src/Desktop -p:Configuration=Release --use-current-runtime -nologo -v quiet -tl:off $(properties "$kind") \
    >"$log" 2>&1 9>&-)
}

# What a failed step printed: its error and warning lines once each (the build repeats them in its summary), or
# all of its lines when it printed none of that form.
show_log() {
  if grep -Eq ': (error|warning) [^:]*:' "$1"; then
    grep -E ': (error|warning) [^:]*:' "$1" | awk '!seen[$0]++' >&2
  else
    awk 'NF && !seen[$0]++' "$1" >&2
  fi
}

# Removes each build folder that is neither the current one nor held by a running game.
remove_unused_builds() {
  for dir in "$builds"/*; do
    [ -d "$dir" ] && [ "$dir" != "$artifacts/$(readlink "$link" 2>/dev/null)" ] || continue
    flock -n -x "$dir/.in-use" rm -rf "$dir" 2>/dev/null || true
  done
}

build() {
  if [ -L "$link" ]; then
    say "a source changed; building the game again ($(kind_name "$kind"), about half a minute)..."
  else
    say "building the game ($(kind_name "$kind"), about a minute the first time)..."
  fi
  new=$builds/$(date -u +%Y%m%d-%H%M%S)-$$
  log=$new/.build.log
  mkdir -p "$new"
  : >"$new/.in-use"
  sources | LC_ALL=C sort >"$new/.built-from-sources"

  # A failed restore of one kind is that kind's compiler package: when the next kind restores, it is built instead.
  # Said only once another kind restores: were every kind to fail, the cause is the first failure, not a package.
  first_log=
  wanted=$kind
  until step restore; do
    [ -n "$first_log" ] || { first_log=$new/.restore.log; mv "$log" "$first_log"; }
    kind=$(fallback "$kind") || { show_log "$first_log"; say "the build failed; the game was not started."; exit 1; }
  done
  [ -z "$first_log" ] ||
    say "the $(kind_name "$wanted") compiler package cannot be had; building $(kind_name "$kind") code instead."

  # Compiled first, so that compile errors stop the build once; publishing then only compiles ahead of time.
  step build --no-restore || { show_log "$log"; say "the build failed; the game was not started."; exit 1; }
  if ! step publish --no-build -o "$new"; then
    if [ "$kind" = aot ]; then
      show_log "$log"
      # What the failed publish left goes; the stamp keeps the build's start.
      find "$new" -mindepth 1 -maxdepth 1 ! -name .built-from-sources ! -name .in-use ! -name .build.log -exec rm -rf {} +
      kind=r2r
      say "the ahead-of-time step failed (above); building ReadyToRun code instead."
      step restore && step build --no-restore && step publish --no-build -o "$new" ||
        { show_log "$log"; say "the build failed; the game was not started."; exit 1; }
    else
      show_log "$log"
      say "the build failed; the game was not started."
      exit 1
    fi
  fi
  rm -f "$log" "$first_log"

  # In place in one step: a game started before keeps the folder it runs from.
  [ -L "$link" ] || rm -rf "$link"
  ln -s "desktop-builds/${new##*/}" "$link.new-$$"
  mv -T "$link.new-$$" "$link"
  new=
}

if ! command -v flock >/dev/null 2>&1; then
  say "needs flock (from util-linux) to keep one build at a time."
  exit 1
fi
mkdir -p "$builds"
new=
# An interrupted build leaves neither its folder nor a half-made link.
trap '[ -z "$new" ] || rm -rf "$new"; rm -f "$link.new-$$"' EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
trap 'exit 129' HUP

exec 9>"$artifacts/run.lock"
# A run.sh that only checks the sources lets go at once; one that builds takes a while.
if ! flock -w 0.5 9; then
  say "another run.sh is building the game; waiting for it..."
  flock 9
fi

if changed; then
  # The ahead-of-time build links with the system's C compiler, and strips its symbols with objcopy.
  if { command -v gcc || command -v clang; } >/dev/null 2>&1 && { command -v objcopy || command -v llvm-objcopy; } >/dev/null 2>&1; then
    kind=aot
  else
    kind=r2r
    say "no C compiler and linker (gcc or clang, and objcopy) for the ahead-of-time build; building ReadyToRun code instead."
  fi
  build
fi
remove_unused_builds

# The game holds its own folder (fd 8, inherited) while it runs; the build lock is let go.
dir=$artifacts/$(readlink "$link")
exec 8<"$dir/.in-use"
flock -s 8
exec 9>&-
trap - EXIT INT TERM HUP
# The ahead-of-time build is the program itself; the others are an assembly for the runtime's host.
if [ -f "$dir/Quenzel.Desktop.dll" ]; then
  exec dotnet "$dir/Quenzel.Desktop.dll" "$@"
fi
exec "$dir/Quenzel.Desktop" "$@"
