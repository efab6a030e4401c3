#!/bin/sh
# The mix measured: every synthesized clip exported, then with sox each one's peak and RMS level (dBFS), the RMS of
# its loudest 50 ms (what the ear hears as its loudness) and, for clips above 22 kHz, the RMS above 11 kHz (the crack).
#   tools/sound-levels.sh [OUT_DIR]      (default /tmp/corvane-sounds)
set -e
out=${1:-/tmp/corvane-sounds}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Corvane.Desktop" -v q -nologo >/dev/null
rm -rf "$out"
dotnet "$root/src/Corvane.Desktop/bin/Release/net10.0/Corvane.dll" --export-sounds "$out" >/dev/null
printf '%-62s %6s %8s %8s %9s %8s\n' clip rate peak_dB rms_dB rms50ms_dB ">11k_dB"
find "$out" -name '*.wav' | sort | while read -r f; do
    rate=$(soxi -r "$f")
    levels=$(sox "$f" -n stats 2>&1 | awk '/^Pk lev dB/ {pk=$4} /^RMS lev dB/ {rms=$4} END {print pk, rms}')
    loudest=$(sox "$f" -t dat - | awk -v n=$((rate / 20)) '/^;/ {next} {v = $2 * $2; s += v; q[i % n] = v; i++; if (i > n) s -= q[i % n]; if (s > m) m = s}
        END {printf "%.2f", 10 * log(m / n) / log(10)}')
    high=-
    if [ "$rate" -gt 22050 ]; then high=$(sox "$f" -n sinc 11k stats 2>&1 | awk '/^RMS lev dB/ {print $4}'); fi
    printf '%-62s %6s %8s %8s %9s %8s\n' "${f#$out/}" "$rate" $levels "$loudest" "$high"
done
