#!/usr/bin/env bash
# Builds everything and runs every test project. The window tests start their own Xvfb when no display is set.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Quenzel.slnx -c Release -nologo -v q || exit 1
dotnet test Quenzel.slnx -c Release --no-build -nologo -v q
