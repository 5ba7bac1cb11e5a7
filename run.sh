#!/bin/sh
# Starts the game: builds it first when nothing is built yet or a source changed since the last build (a file
# edited, added or removed), then runs the built program with the given options. The build is a publish into
# artifacts/desktop compiled ahead of time, so the program starts without compiling its code; where that cannot be
# built (no C compiler to link it), a ReadyToRun publish, and failing that a plain one. The program runs in the
# caller's folder, so relative paths among its options mean what they say there.
set -eu
root=$(cd "$(dirname "$0")" && pwd)
out=$root/artifacts/desktop
# Written just before each build: its time is the build's start, its text the list of the sources built.
stamp=$out/.built-from-sources

sources() {
  (cd "$root" && find src run.sh Directory.Build.props Directory.Packages.props global.json .globalconfig .editorconfig \
    BannedSymbols.txt \( -name bin -o -name obj \) -prune -o -type f "$@" -print 2>/dev/null)
}

changed() {
  [ -f "$stamp" ] || return 0
  [ -n "$(sources -newer "$stamp" | head -n 1)" ] && return 0
  ! sources | LC_ALL=C sort | cmp -s - "$stamp"
}

if changed; then
  started=$(mktemp)
  sources | LC_ALL=C sort >"$started"
  # In the checkout, so that its global.json chooses the SDK. A stale build goes first: the ahead-of-time build
  # leaves no assembly to run, the others do.
  rm -rf "$out"
  (
    cd "$root"
    publish() { dotnet publish src/Desktop -c Release --use-current-runtime -o "$out" -v quiet -nologo "$@" >&2; }
    publish || {
      echo "run.sh: the ahead-of-time build failed (above); building without it." >&2
      rm -rf "$out"
      publish -p:PublishAot=false --self-contained false -p:PublishReadyToRun=true || publish -p:PublishAot=false --self-contained false
    }
  ) || { rm -f "$started"; exit 1; }
  # Sources edited during the build make the next start build again.
  mv "$started" "$stamp"
fi
# The ahead-of-time build is the program itself; the others are an assembly for the runtime's host.
if [ -f "$out/Quenzel.Desktop.dll" ]; then
  exec dotnet "$out/Quenzel.Desktop.dll" "$@"
fi
exec "$out/Quenzel.Desktop" "$@"
