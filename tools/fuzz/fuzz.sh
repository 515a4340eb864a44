#!/usr/bin/env bash
# Fuzz one reader with AFL++ through SharpFuzz:
#   tools/fuzz/fuzz.sh TARGET [EXECUTIONS]     (TARGET: scene settings store colour timebody script)
# Needs afl-fuzz (Debian: afl++) and the sharpfuzz tool (dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0).
# Findings land in tools/fuzz/findings/TARGET; a crash replays with: dotnet tools/fuzz/out/Fuzz.dll TARGET --replay FILE
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
target="${1:?usage: fuzz.sh TARGET [EXECUTIONS]}"
executions="${2:-100000}"
out="$here/out"
export PATH="$PATH:$HOME/.dotnet/tools"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++"; exit 2; }
command -v sharpfuzz >/dev/null || { echo "sharpfuzz is missing: dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0"; exit 2; }

rm -rf "$out"
dotnet publish "$here/Fuzz.csproj" -c Release -o "$out" --nologo -v quiet
# The readers live in these two assemblies; SharpFuzz adds AFL's coverage probes to them in place.
for dll in Glimmerkin.Platform.dll GlimmerkinGuide.dll; do
    sharpfuzz "$out/$dll"
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
rm -rf "$here/findings/$target"
mkdir -p "$here/findings"
afl-fuzz -i "$here/corpus/$target" -o "$here/findings/$target" -t 10000 -m none -E "$executions" \
    -- "$(command -v dotnet)" "$out/Fuzz.dll" "$target"
crashes=$(find "$here/findings/$target" -path '*crashes/id:*' | wc -l)
echo "$target: $executions executions, $crashes crashes"
[ "$crashes" -eq 0 ]
