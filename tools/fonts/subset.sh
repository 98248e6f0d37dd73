#!/usr/bin/env bash
# Makes content/fonts/SmileySans-Subset.ttf: the Debian font fonts-smiley-sans (SIL OFL 1.1)
# cut down to ASCII 32-126 plus the characters listed in content/fonts/glyphs.txt, which is the
# same list the game loads the font with. Run after adding a character the game shows.
# Needs: apt-get install fonts-smiley-sans python3-fonttools
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
source_font="${SMILEY_SANS_TTF:-/usr/share/fonts/truetype/smiley-sans/SmileySans-Oblique.ttf}"
glyphs="$repo/content/fonts/glyphs.txt"
out="$repo/content/fonts/SmileySans-Subset.ttf"
if [ ! -f "$source_font" ]; then
  echo "missing $source_font: apt-get install fonts-smiley-sans (or set SMILEY_SANS_TTF)" >&2
  exit 1
fi
if ! /usr/bin/python3 -c 'import fontTools.subset' 2>/dev/null; then
  echo "missing fontTools: apt-get install python3-fonttools" >&2
  exit 1
fi
# ASCII 32-126 plus every listed character.
/usr/bin/python3 -m fontTools.subset "$source_font" \
  --unicodes="U+0020-007E" \
  --text-file="$glyphs" \
  --layout-features='*' \
  --name-IDs='*' --name-legacy --name-languages='*' \
  --notdef-outline \
  --output-file="$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
