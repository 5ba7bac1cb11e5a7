#!/bin/sh
# Starts the game: builds it first when nothing is built yet or a source changed since the last build, then runs
# the built program with the given options. The build is a ReadyToRun publish into artifacts/desktop, so the
# program starts with most of its code already compiled.
set -eu
cd "$(dirname "$0")"
out=artifacts/desktop
stamp=$out/.built-from-sources

changed() {
  [ -f "$stamp" ] || return 0
  [ -n "$(find src run.sh Directory.Build.props .globalconfig .editorconfig BannedSymbols.txt \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print 2>/dev/null | head -n 1)" ]
}

if changed; then
  started=$(mktemp)
  # ReadyToRun needs the compiler package for this machine; where it cannot be had, a plain build still runs.
  dotnet publish src/Desktop -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
    -o "$out" -v quiet -nologo >&2 ||
    dotnet publish src/Desktop -c Release -o "$out" -v quiet -nologo >&2 || { rm -f "$started"; exit 1; }
  # Sources edited during the build make the next start build again.
  mv "$started" "$stamp"
fi
exec dotnet "$out/Quenzel.Desktop.dll" "$@"
