#!/bin/sh
# The mix measured: every synthesized clip exported, then sox's peak and RMS level (dBFS) of each, the energy
# above 11 kHz of the gunshots (their crack), and the loudest stretch of the loops.
#   tools/sound-levels.sh [OUT_DIR]      (default /tmp/corvane-sounds)
set -e
out=${1:-/tmp/corvane-sounds}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Corvane.Desktop" -v q -nologo >/dev/null
rm -rf "$out"
dotnet "$root/src/Corvane.Desktop/bin/Release/net10.0/Corvane.dll" --export-sounds "$out" >/dev/null
printf '%-62s %8s %8s %8s %8s\n' clip rate peak_dB rms_dB ">11k_dB"
find "$out" -name '*.wav' | sort | while read -r f; do
    rate=$(soxi -r "$f")
    levels=$(sox "$f" -n stats 2>&1 | awk '/^Pk lev dB/ {pk=$4} /^RMS lev dB/ {rms=$4} END {print pk, rms}')
    high=-
    if [ "$rate" -gt 22050 ]; then high=$(sox "$f" -n sinc 11k stats 2>&1 | awk '/^RMS lev dB/ {print $4}'); fi
    printf '%-62s %8s %8s %8s %8s\n' "${f#$out/}" "$rate" $levels "$high"
done
