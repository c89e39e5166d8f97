# Saves the X screen named by DISPLAY (or a part: X Y W H) as a PNG: grab.py OUT.png [X Y W H]
import ctypes, ctypes.util, struct, sys, zlib
x = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11"))
x.XOpenDisplay.restype = ctypes.c_void_p
x.XDefaultRootWindow.restype = ctypes.c_ulong
x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x.XGetImage.restype = ctypes.c_void_p
x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x.XDisplayWidth.argtypes = x.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
d = x.XOpenDisplay(None)
if not d: sys.exit("no display")
ox, oy, w, h = (int(v) for v in sys.argv[2:6]) if len(sys.argv) > 5 else (0, 0, x.XDisplayWidth(d, 0), x.XDisplayHeight(d, 0))
img = x.XGetImage(d, x.XDefaultRootWindow(d), ox, oy, w, h, 0xFFFFFFFF, 2)
class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int),
                ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]
im = ctypes.cast(img, ctypes.POINTER(XImage)).contents
raw = ctypes.string_at(im.data, im.bytes_per_line * h)
rows = bytearray()
for y in range(h):
    line = raw[y * im.bytes_per_line: y * im.bytes_per_line + w * 4]
    rows.append(0)
    px = bytearray(w * 3)
    px[0::3], px[1::3], px[2::3] = line[2::4], line[1::4], line[0::4]
    rows += px
def chunk(t, b): return struct.pack(">I", len(b)) + t + b + struct.pack(">I", zlib.crc32(t + b) & 0xFFFFFFFF)
open(sys.argv[1], "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(bytes(rows), 6)) + chunk(b"IEND", b""))
