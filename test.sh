#!/usr/bin/env bash
# Runs every test of the solution, after installing what a fresh machine lacks, and reports the wall time.
set -euo pipefail
cd "$(dirname "$0")"
started=$(date +%s)
trap 'echo "test.sh: wall time $(( $(date +%s) - started )) s"' EXIT
bash scripts/setup.sh
dotnet test ResidentClient.slnx -nologo "$@"
