#!/usr/bin/env bash
# Runs every test of the solution, after installing what a fresh machine lacks, and reports the wall time. First,
# a C# file laid out otherwise than .editorconfig says fails the run (the same command without --verify-no-changes
# mends it). Then the tests run once under the invariant culture and, on the same build, under a comma-decimal culture
# (de-DE) and under tr-TR (whose upper-case "i" is "İ"), so that the culture of the machine running them never
# decides whether a text meant for a machine comes out right.
set -euo pipefail
cd "$(dirname "$0")"
started=$(date +%s)
trap 'echo "test.sh: wall time $(( $(date +%s) - started )) s"' EXIT
bash scripts/setup.sh
dotnet format whitespace --folder . --verify-no-changes --exclude '**/bin/**' '**/obj/**'
# The SDK's own messages stay English under every culture tried.
export DOTNET_CLI_UI_LANGUAGE=en
run() {
  local culture=$1 locale=$2
  shift 2
  echo "== tests under the culture: $culture"
  # The process locale sets the culture of every thread of the test hosts and of the client they start;
  # TEST_CULTURE names it for the check that it took effect (CultureOfTheRunTests).
  LC_ALL=$locale LANG=$locale TEST_CULTURE=$culture dotnet test ResidentClient.slnx -nologo "$@"
}
run invariant C.UTF-8 "$@"
run de-DE de_DE.UTF-8 --no-build "$@"
run tr-TR tr_TR.UTF-8 --no-build "$@"
