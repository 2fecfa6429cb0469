#!/usr/bin/python3
"""Writes one face of a TrueType collection (.ttc) as a standalone .ttf.

raylib's LoadFontEx reads only .ttf/.otf; given a .ttc it silently falls back to its built-in font.
Usage: extract-font-face.py IN.ttc OUT.ttf [INDEX]
"""
import sys

from fontTools.ttLib import TTCollection

if len(sys.argv) < 3:
    sys.exit("usage: extract-font-face.py IN.ttc OUT.ttf [INDEX]")
collection = TTCollection(sys.argv[1])
index = int(sys.argv[3]) if len(sys.argv) > 3 else 0
face = collection.fonts[index]
print("face", index, face["name"].getDebugName(1))
face.save(sys.argv[2])
