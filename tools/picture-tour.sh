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
    # Six moments a row (five for gun levels, which have no cover), each level's row labelled with its number; small enough to sit in the repository.
    montage "$out"/level_*.png -tile 6x -geometry 216x384+4+4 -background '#1b1712' -fill '#e8dcc0' \
        -pointsize 14 -title "Corvane: every level at its start, scope, cover, fight, win and loss" -quality 82 "$sheet"
    echo "contact sheet: $sheet"
fi
