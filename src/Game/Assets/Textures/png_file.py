"""Writes 8-bit RGBA pixels as a PNG file, for the texture scripts in the folders below this one."""
import struct
import zlib


def write(path, width, height, rows):
    """rows: the PNG's filtered rows (filter byte 0, then r, g, b, a per pixel), top row first."""
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)
