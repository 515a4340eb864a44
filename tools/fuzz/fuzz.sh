#!/usr/bin/env bash
# Fuzz the readers with AFL++ through SharpFuzz, for SECONDS each:
#   tools/fuzz/fuzz.sh TARGET|all [SECONDS]     (TARGET: scene settings store colour timebody script; SECONDS: 60)
# Needs afl-fuzz (Debian: afl++) and the sharpfuzz tool (dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0).
# Prints each target's executions and findings; exit 1 when a crash or a hang was found.
# Findings land in tools/fuzz/findings/TARGET; one replays, uninstrumented, with:
#   dotnet run --project tools/fuzz -c Release -- TARGET --replay FILE
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
targets=(scene settings store colour timebody script)
usage="usage: fuzz.sh TARGET|all [SECONDS]   (TARGET: ${targets[*]})"
target="${1:?$usage}"
seconds="${2:-60}"
[[ "$seconds" =~ ^[1-9][0-9]{0,6}$ ]] || { echo "SECONDS must be a whole number of seconds: $usage" >&2; exit 2; }
if [ "$target" = all ]; then chosen=("${targets[@]}")
elif [[ " ${targets[*]} " == *" $target "* ]]; then chosen=("$target")
else echo "unknown target '$target': $usage" >&2; exit 2
fi
out="$here/out"
export PATH="$PATH:$HOME/.dotnet/tools"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }
command -v sharpfuzz >/dev/null || { echo "sharpfuzz is missing: dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0" >&2; exit 2; }

# A build of its own (its own obj and bin under out/), without the Release build's ahead-of-time
# images: sharpfuzz instruments IL only, and the project folders' own builds stay as they are.
rm -rf "$out"
dotnet build "$here/Fuzz.csproj" -c Release --artifacts-path "$out/build" -o "$out" -p:PrecompileOnBuild=false --nologo -v quiet \
    | grep -E 'error|warn' || true
[ -f "$out/Fuzz.dll" ] || { echo "the fuzz build failed" >&2; exit 2; }
# The readers live in these two assemblies; SharpFuzz adds AFL's coverage probes to them in place.
for dll in Glimmerkin.Platform.dll GlimmerkinGuide.dll; do
    sharpfuzz "$out/$dll"
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
mkdir -p "$here/findings"
found=0
for name in "${chosen[@]}"; do
    findings="$here/findings/$name"
    rm -rf "$findings"
    # The JSON readers get JSON's tokens (escapes, surrogates, nesting), which mutation alone rarely builds.
    dictionary=()
    case "$name" in scene|settings|store) dictionary=(-x "$here/dict/json.dict") ;; esac
    # -V: stop after SECONDS of fuzzing; AFL's own lines go to a log beside the findings.
    if ! afl-fuzz -i "$here/corpus/$name" -o "$findings" "${dictionary[@]}" -t 10000 -m none -V "$seconds" \
        -- "$(command -v dotnet)" "$out/Fuzz.dll" "$name" > "$here/findings/$name.log" 2>&1; then
        echo "$name: afl-fuzz stopped with an error; the last lines of findings/$name.log:" >&2
        tail -n 5 "$here/findings/$name.log" >&2
        exit 2
    fi
    stats="$findings/default/fuzzer_stats"
    stat() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
    crashes=$(stat saved_crashes)
    hangs=$(stat saved_hangs)
    printf '%s: %s executions in %s s (%s a second), %s crashes, %s hangs\n' \
        "$name" "$(stat execs_done)" "$seconds" "$(stat execs_per_sec)" "$crashes" "$hangs"
    if [ "$crashes" -gt 0 ] || [ "$hangs" -gt 0 ]; then
        found=1
        find "$findings/default/crashes" "$findings/default/hangs" -name 'id:*' | sed 's/^/  /'
    fi
done
[ "$found" -eq 0 ]
