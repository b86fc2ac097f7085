#!/bin/sh
# Makes WenQuanYiMicroHei-Subset.ttf: the glyphs of printable ASCII, the few signs the interface
# draws beside its texts and every character of every table in content/texts/, from Debian's
# fonts-wqy-microhei with the fonttools of python3-fonttools:
#   apt-get install fonts-wqy-microhei python3-fonttools && sh content/fonts/subset.sh
# Run it again after changing a text; --check-content says which text the font cannot draw.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
source=${WQY_MICROHEI:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}
text=$(mktemp)
trap 'rm -f "$text"' EXIT
/usr/bin/python3 - "$here/../texts" "$text" <<'PY'
import json, pathlib, sys
chars = {chr(c) for c in range(0x20, 0x7F)} | set("\u00A0\u00D7\u2026\u5173\u5361")
for table in sorted(pathlib.Path(sys.argv[1]).glob("*.json")):
    for value in json.loads(table.read_text(encoding="utf-8")).values():
        chars |= set(value)
chars.discard("\n")
pathlib.Path(sys.argv[2]).write_text("".join(sorted(chars)), encoding="utf-8")
PY
/usr/bin/python3 -m fontTools.subset "$source" --font-number=0 --text-file="$text" \
  --output-file="$here/WenQuanYiMicroHei-Subset.ttf" --layout-features='*' --name-IDs='*' --no-hinting
echo "subset: $(wc -m < "$text") characters"
