"""Checks the smoke run: the report names the game scene and the screenshot is a real, non-blank picture."""
import json
import struct
import sys
import zlib

folder = sys.argv[1]
report = json.load(open(folder + "/report.json", encoding="utf-8"))
print("smoke report:", json.dumps(report))
if report.get("lastScene") != "Game":
    sys.exit(f"smoke: the run ended in scene {report.get('lastScene')!r}, not in the game scene")

data = open(folder + "/screenshot.png", "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("smoke: screenshot is not a PNG")
pos, idat, width, height, channels = 8, b"", 0, 0, 4
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(colour, 4)
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * channels + 1
colours = set()
for y in range(0, height, max(1, height // 64)):
    row = raw[y * stride + 1:(y + 1) * stride]
    for x in range(0, width, max(1, width // 64)):
        colours.add(bytes(row[x * channels:x * channels + 3]))
if len(colours) < 4:
    sys.exit(f"smoke: screenshot looks blank ({len(colours)} colours sampled)")
print(f"smoke: screenshot {width}x{height}, {len(colours)} colours sampled")
