#!/bin/sh
# Starts the game: builds it first when nothing is built yet or a source changed since the last build (a file
# edited, added or removed), then runs the built program with the given options. The build is a ReadyToRun publish
# into artifacts/desktop, so the program starts with most of its code already compiled. The program runs in the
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
  # In the checkout, so that its global.json chooses the SDK. ReadyToRun needs the compiler package for this
  # machine; where it cannot be had, a plain build still runs.
  (
    cd "$root"
    dotnet publish src/Desktop -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
      -o "$out" -v quiet -nologo >&2 ||
      dotnet publish src/Desktop -c Release -o "$out" -v quiet -nologo >&2
  ) || { rm -f "$started"; exit 1; }
  # Sources edited during the build make the next start build again.
  mv "$started" "$stamp"
fi
exec dotnet "$out/Quenzel.Desktop.dll" "$@"
