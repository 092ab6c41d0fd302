#!/usr/bin/env bash
# Rebuilds charset.txt and ThirtyOne-Sans.ttf: the glyphs of WenQuanYi Micro Hei that the
# game's texts need, so the game ships ~50 KB instead of the 5 MB collection.
# Needs Debian's fonts-wqy-microhei and python3-fonttools (hence /usr/bin/python3, not pyenv's).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
src_font="${SRC_FONT:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
table="$root/src/ThirtyOne/ui/TextTable.cs"
charset="$here/charset.txt"
out="$here/ThirtyOne-Sans.ttf"
py=/usr/bin/python3

[[ -f "$src_font" ]] || { echo "missing $src_font (apt-get install fonts-wqy-microhei)" >&2; exit 1; }
"$py" -c 'import fontTools.subset' 2>/dev/null || { echo "missing fontTools (apt-get install python3-fonttools)" >&2; exit 1; }

# Every character of every string literal in the text table, plus what the code draws itself:
# printable ASCII (scores, names), suit signs and a few typographic marks.
"$py" - "$table" "$charset" <<'PY'
import sys

def literals(code):
    """Yields the values of the C# string literals in code, skipping comments and char literals."""
    i, n = 0, len(code)
    simple = {'n': '\n', 'r': '\r', 't': '\t', '0': '\0', '\\': '\\', '"': '"', "'": "'",
              'a': '\a', 'b': '\b', 'f': '\f', 'v': '\v'}
    while i < n:
        c = code[i]
        if code.startswith('//', i):
            i = code.find('\n', i)
            i = n if i < 0 else i
        elif code.startswith('/*', i):
            i = code.index('*/', i + 2) + 2
        elif code.startswith('"""', i):
            sys.exit('raw string literals are not handled; extend make-font.sh')
        elif code.startswith('@"', i) or code.startswith('$@"', i) or code.startswith('@$"', i):
            i = code.index('"', i) + 1
            buf = []
            while True:
                if code[i] == '"':
                    if code.startswith('""', i):
                        buf.append('"'); i += 2; continue
                    i += 1; break
                buf.append(code[i]); i += 1
            yield ''.join(buf)
        elif c == '"':
            i += 1
            buf = []
            while code[i] != '"':
                if code[i] == '\\':
                    e = code[i + 1]
                    if e in simple:
                        buf.append(simple[e]); i += 2
                    elif e == 'u':
                        buf.append(chr(int(code[i + 2:i + 6], 16))); i += 6
                    elif e == 'U':
                        buf.append(chr(int(code[i + 2:i + 10], 16))); i += 10
                    elif e == 'x':
                        j = i + 2
                        while j < i + 6 and code[j] in '0123456789abcdefABCDEF':
                            j += 1
                        buf.append(chr(int(code[i + 2:j], 16))); i = j
                    else:
                        sys.exit(f'unknown escape \\{e}')
                elif code[i] == '\n':
                    sys.exit('unterminated string literal')
                else:
                    buf.append(code[i]); i += 1
            i += 1
            yield ''.join(buf)
        elif c == "'":
            i += 1
            while code[i] != "'":
                i += 2 if code[i] == '\\' else 1
            i += 1
        else:
            i += 1

table_path, charset_path = sys.argv[1], sys.argv[2]
chars = set()
for s in literals(open(table_path, encoding='utf-8').read()):
    chars.update(s)
chars.update(chr(c) for c in range(0x20, 0x7F))
chars.update('\u2660\u2665\u2666\u2663\u00D7\u2013\u2026\u2039\u203A')  # ♠ ♥ ♦ ♣ × – … ‹ ›
chars = sorted(ch for ch in chars if ch >= ' ')  # line breaks need no glyph
# 32 per line so diffs stay readable; the line breaks are not part of the set.
lines = [''.join(chars[k:k + 32]) for k in range(0, len(chars), 32)]
with open(charset_path, 'w', encoding='utf-8', newline='\n') as f:
    f.write('\n'.join(lines) + '\n')
print(f'{len(chars)} characters -> {charset_path}')
PY

# Fixed timestamp so that rebuilding from the same inputs gives the same bytes.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(stat -c %Y "$src_font")}"

# Hinting is dropped: it is a fifth of the size and the renderer hints on its own.
"$py" -m fontTools.subset "$src_font" \
    --font-number=0 \
    --text-file="$charset" \
    --output-file="$out" \
    --no-hinting \
    --notdef-outline \
    --name-IDs='*' \
    --drop-tables+=FFTM

echo "$(stat -c %s "$out") bytes -> $out"
