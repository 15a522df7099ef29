#!/usr/bin/env bash
# Checks that a release folder holds what a player needs on its system: the program, raylib's native
# library for that system and processor, content/ with every content file, and on Linux the desktop entry
# and the icon; all of it under 40 MB. The Windows and macOS builds cannot run here, so this is their test.
#
#   bash tests/scripts/release-folder.sh RID FOLDER
set -uo pipefail
rid=${1:?usage: release-folder.sh RID FOLDER}
dir=${2:?usage: release-folder.sh RID FOLDER}
repo=$(cd "$(dirname "$0")/../.." && pwd)
failures=0
fail() { echo "release-folder ($rid): $*" >&2; failures=$((failures + 1)); }

# The first bytes of a file, as hex.
magic() { head -c "${2:-4}" "$1" 2>/dev/null | od -An -tx1 | tr -d ' \n'; }
# Mach-O and ELF name the processor in their header; raylib's macOS libraries may be universal.
elf_machine() { od -An -tx1 -j 18 -N 2 "$1" | tr -d ' \n'; }
macho_cpu() { od -An -tx1 -j 4 -N 4 "$1" | tr -d ' \n'; }

case $rid in
  linux-x64|linux-arm64)
    program=Tolvane; library=libraylib.so
    want_machine=$([ "$rid" = linux-x64 ] && echo 3e00 || echo b700)
    for f in "$program" "$library"; do
      [ "$(magic "$dir/$f")" = 7f454c46 ] || { fail "$f is missing or not an ELF file"; continue; }
      [ "$(elf_machine "$dir/$f")" = "$want_machine" ] || fail "$f is built for another processor"
    done
    [ -x "$dir/$program" ] || fail "$program is not executable"
    [ -s "$dir/tolvane.png" ] && [ "$(magic "$dir/tolvane.png")" = 89504e47 ] || fail "the icon tolvane.png is missing"
    grep -q '^Exec=' "$dir/tolvane.desktop" 2>/dev/null || fail "the desktop entry tolvane.desktop is missing"
    ;;
  win-x64)
    program=Tolvane.exe; library=raylib.dll
    for f in "$program" "$library"; do
      [ "$(magic "$dir/$f" 2)" = 4d5a ] || fail "$f is missing or not a Windows program file"
    done
    ;;
  osx-arm64|osx-x64)
    program=Tolvane; library=libraylib.dylib
    want_cpu=$([ "$rid" = osx-arm64 ] && echo 0c000001 || echo 07000001)
    [ "$(magic "$dir/$program")" = cffaedfe ] || fail "$program is missing or not a 64-bit Mach-O file"
    [ "$(macho_cpu "$dir/$program")" = "$want_cpu" ] || fail "$program is built for another processor"
    [ -x "$dir/$program" ] || fail "$program is not executable"
    case $(magic "$dir/$library") in
      cffaedfe) [ "$(macho_cpu "$dir/$library")" = "$want_cpu" ] || fail "$library is built for another processor" ;;
      cafebabe) ;; # universal: every processor
      *) fail "$library is missing or not a Mach-O file" ;;
    esac
    ;;
  *) echo "release-folder: no rule for $rid" >&2; exit 2 ;;
esac

# Every content file, as the repository has it.
for f in "$repo"/content/*; do
  cmp -s "$f" "$dir/content/$(basename "$f")" || fail "content/$(basename "$f") is missing or differs"
done
# A self-contained build must not need the .NET runtime installed; the native one has nothing managed.
case $rid in
  linux-*) ls "$dir"/*.dll >/dev/null 2>&1 && fail "the native folder holds managed assemblies" ;;
  *) [ -e "$dir/System.Private.CoreLib.dll" ] || fail "the runtime is not in the folder (not self-contained)" ;;
esac
size=$(du -sm "$dir" | cut -f1)
[ "$size" -lt 40 ] || fail "the folder takes $size MB (at most 40)"

[ "$failures" -eq 0 ] || exit 1
echo "release-folder ($rid): $program, $library, content/ ($size MB)"
