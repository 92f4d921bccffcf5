#!/usr/bin/python3
"""Makes the game's font: a subset of WenQuanYi Micro Hei (Debian package fonts-wqy-microhei).

The subset holds printable ASCII and Latin-1, every symbol and level-1 hanzi of GB2312 (the 3755
everyday characters, so texts written later are most likely covered already) and every character
that appears anywhere in the game's sources and resource texts.

Rerun after adding texts with characters outside that set:

    apt-get install -y fonts-wqy-microhei python3-fonttools
    /usr/bin/python3 src/Vorthane.Desktop/fonts/make-font.py
"""
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "..", ".."))
SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
OUTPUT = os.path.join(HERE, "game-font.ttf")
GAME = os.path.join(ROOT, "src", "Vorthane.Toybox")
TEXT_FILES = (".cs", ".json", ".xml", ".txt")


def gb2312_characters():
    chars = set()
    # Rows 1-9 hold punctuation and symbols, rows 16-55 the level-1 hanzi.
    for row in list(range(0xA1, 0xAA)) + list(range(0xB0, 0xD8)):
        for cell in range(0xA1, 0xFF):
            try:
                chars.add(bytes([row, cell]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def game_characters():
    chars = set()
    for folder, dirs, files in os.walk(GAME):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in files:
            if name.endswith(TEXT_FILES):
                with open(os.path.join(folder, name), encoding="utf-8") as f:
                    chars.update(c for c in f.read() if ord(c) > 0x7E)
    return chars


def main():
    if not os.path.exists(SOURCE):
        sys.exit(f"{SOURCE} is missing: apt-get install -y fonts-wqy-microhei")
    chars = set(chr(c) for c in range(0x20, 0x7F)) | set(chr(c) for c in range(0xA0, 0x100))
    chars |= gb2312_characters() | game_characters()
    chars |= set("\u3000\u2026\u2014\u00b7\u201c\u201d\u2018\u2019\uff01\uff1f\uff0c\u3002\uff1a\uff1b")
    unicodes = ",".join(f"U+{ord(c):04X}" for c in sorted(chars) if not c.isspace() or c == " ")
    # Run as a module of the Debian package's Python, which has no pyftsubset on the path.
    subprocess.run([
        "/usr/bin/python3", "-m", "fontTools.subset", SOURCE, "--font-number=0", f"--unicodes={unicodes}", f"--output-file={OUTPUT}",
        "--layout-features=*", "--name-IDs=*", "--name-legacy", "--no-hinting", "--desubroutinize",
    ], check=True)
    print(f"{OUTPUT}: {len(chars)} characters asked for, {os.path.getsize(OUTPUT)} bytes")


if __name__ == "__main__":
    main()
