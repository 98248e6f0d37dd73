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
# raylib rasterises each glyph at the font's line height (ascender - descender) and warns when a
# glyph's bitmap comes out taller than that. Its bitmap box is the outline rounded outwards, so
# a glyph that nearly fills the line ('|' spans 1188 of 1200 units) spills a pixel at small
# sizes. Squeeze every such glyph about its middle until it fits with one pixel of rounding on
# each side at the smallest size the game loads (FontCache: 16 px). Only glyphs of characters
# count: raylib looks glyphs up by character and never sees the layout alternates.
/usr/bin/python3 - "$out" <<'PY'
import sys
from fontTools.ttLib import TTFont
SMALLEST_PX = 16
path = sys.argv[1]
font = TTFont(path)
line = font['hhea'].ascent - font['hhea'].descent
limit = line - 2 * line / SMALLEST_PX
glyf = font['glyf']
for name in sorted(set(font.getBestCmap().values())):
    g = glyf[name]
    if g.numberOfContours <= 0:
        continue  # empty, or a composite: none of this font's tall characters is one
    height = g.yMax - g.yMin
    if height <= limit:
        continue
    middle = (g.yMax + g.yMin) / 2
    factor = limit / height
    for i, (x, y) in enumerate(g.coordinates):
        g.coordinates[i] = (x, round(middle + (y - middle) * factor))
    g.recalcBounds(glyf)
    print(f"squeezed glyph {name} from {height} to {g.yMax - g.yMin} units")
font.save(path)
PY
echo "wrote $out ($(stat -c %s "$out") bytes)"
