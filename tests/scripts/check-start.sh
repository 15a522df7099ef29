# Sourced by the window checks, from the repository's root: `check_start NAME TOOL...` stops with a line
# naming what is missing, builds the Release program into $game and makes a fresh $out (out/NAME);
# `fail MESSAGE` counts a failure in $failures.
check_start() {
  check_name=$1
  shift
  local tool
  for tool in "$@"; do
    command -v "$tool" >/dev/null || { echo "$check_name: $tool is missing" >&2; exit 1; }
  done
  dotnet build -c Release src/Tolvane.Desktop -v quiet -nologo >/dev/null || { echo "$check_name: the build failed" >&2; exit 1; }
  game=$PWD/src/Tolvane.Desktop/bin/Release/net10.0/Tolvane
  out=out/$check_name
  rm -rf "$out" && mkdir -p "$out"
  failures=0
}

fail() { echo "$check_name: $*" >&2; failures=$((failures + 1)); }
