#!/usr/bin/env bash
# Runs every test of the solution, after installing what a fresh machine lacks.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
dotnet test ResidentClient.slnx -nologo "$@"
