#!/usr/bin/python3
# Cuts the shipped UI font out of Debian's fonts-noto-cjk so the repository carries
# about 2 MB instead of 19 MB: Latin, punctuation, kana, JIS X 0208 level-1 kanji,
# every Hangul syllable and the Hangul compatibility jamo.
# Needs: apt-get install fonts-noto-cjk python3-fonttools
import subprocess
import sys

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
OUTPUT = "NotoSansCJK-Subset.otf"

ranges = [
    (0x0020, 0x007E), (0x00A0, 0x00FF),          # Latin
    (0x2010, 0x2027), (0x2030, 0x203B),          # punctuation
    (0x2190, 0x21FF), (0x2212, 0x2212), (0x221E, 0x221E), (0x2248, 0x2248), (0x2260, 0x2265),
    (0x25A0, 0x25CF), (0x2605, 0x2606),          # shapes, stars
    (0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF),  # CJK punctuation, kana
    (0xFF01, 0xFF5E), (0xFF61, 0xFF9F),          # full- and half-width forms
    (0x3131, 0x318E), (0xAC00, 0xD7A3),          # Hangul
]
codepoints = {c for a, b in ranges for c in range(a, b + 1)}
for c in range(0x4E00, 0xA000):
    encoded = chr(c).encode("euc_jp", errors="ignore")
    if len(encoded) == 2 and encoded[0] - 0xA0 <= 47:
        codepoints.add(c)

subprocess.run([
    sys.executable, "-m", "fontTools.subset", SOURCE, "--font-number=0",
    "--unicodes=" + ",".join(f"U+{c:04X}" for c in sorted(codepoints)),
    "--output-file=" + OUTPUT, "--layout-features=", "--no-hinting",
    "--name-IDs=*", "--notdef-outline",
], check=True)
