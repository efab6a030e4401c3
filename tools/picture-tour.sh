#!/bin/sh
# The look of the game at fixed moments: every level played by the seeded scripted player, a screenshot at its
# start, in the scope, in the fight, at the win and at the loss, each with its mean brightness and the share of it
# that is one flat colour; then a contact sheet of every level (one row per level) for docs/.
#   tools/picture-tour.sh [OUT_DIR] [SHEET.jpg]      (defaults: /tmp/corvane-tour, no sheet)
set -e
out=${1:-/tmp/corvane-tour}
sheet=$2
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Corvane.Desktop" -v q -nologo >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$root/src/Corvane.Desktop/bin/Release/net10.0/Corvane.dll" \
    --seed 7 --picture-tour "$out" | tee "$out.txt"
if [ -n "$sheet" ]; then
    # One row a level, each picture labelled with its level and moment (gun and drive levels have no cover).
    rows=$(mktemp -d)
    for n in $(ls "$out"/level_*.png | sed 's/.*level_\([0-9]*\)_.*/\1/' | sort -u); do
        montage -label '%t' "$out"/level_${n}_*.png -tile 6x1 -geometry 150x267+3+3 -background '#1b1712' -fill '#e8dcc0' \
            -pointsize 11 "$rows/row_$n.png"
    done
    convert "$rows"/row_*.png -background '#1b1712' -gravity west -append -quality 72 "$sheet"
    rm -rf "$rows"
    echo "contact sheet: $sheet"
fi
