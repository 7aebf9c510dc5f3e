#!/usr/bin/env bash
# Runs every test of the solution, after installing what a fresh machine lacks. First, a C# file laid out
# otherwise than .editorconfig says fails the run (the same command without --verify-no-changes mends it).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
dotnet format whitespace --folder . --verify-no-changes --exclude '**/bin/**' '**/obj/**'
dotnet test ResidentClient.slnx -nologo "$@"
