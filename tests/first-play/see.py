"""What the player makes of a screenshot: where the green guidance arrow points, and where the
orange dumpster stands. Reads a binary PPM (ImageMagick writes it) on standard input.

  see.py arrow X Y W H    -> the arrow's heading on screen in degrees (0 straight up, + right), or "none"
  see.py orange X Y W H   -> the dumpster's middle x on screen and its share of the area, or "none"
"""
import math
import sys


def read_ppm(data):
    # P6 header: magic, width, height, max value, each separated by whitespace.
    fields, i = [], 0
    while len(fields) < 4:
        while data[i:i + 1].isspace():
            i += 1
        j = i
        while not data[j:j + 1].isspace():
            j += 1
        fields.append(data[i:j])
        i = j
    return int(fields[1]), int(fields[2]), data[i + 1:]


def pixels(kind, w, h, px):
    for y in range(h):
        row = y * w * 3
        for x in range(w):
            r, g, b = px[row + 3 * x], px[row + 3 * x + 1], px[row + 3 * x + 2]
            if kind == "arrow" and g > 200 and r < 110 and b < 130:
                yield x, y
            elif kind == "orange" and r > 140 and b < 70 and 0.48 < g / r < 0.64:
                yield x, y


def main():
    kind, ox, oy = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    w, h, px = read_ppm(sys.stdin.buffer.read())
    pts = list(pixels(kind, w, h, px))
    if len(pts) < 40:
        print("none")
        return
    n = len(pts)
    mx = sum(p[0] for p in pts) / n
    my = sum(p[1] for p in pts) / n
    if kind == "orange":
        print(f"{ox + mx:.0f} {n / (w * h):.3f}")
        return
    # The arrow's long axis from its second moments; its head is the wide end, which pulls the
    # centre of its area towards it, away from the middle of its length.
    sxx = sum((p[0] - mx) ** 2 for p in pts) / n
    syy = sum((p[1] - my) ** 2 for p in pts) / n
    sxy = sum((p[0] - mx) * (p[1] - my) for p in pts) / n
    theta = 0.5 * math.atan2(2 * sxy, sxx - syy)
    ux, uy = math.cos(theta), math.sin(theta)
    along = [(p[0] - mx) * ux + (p[1] - my) * uy for p in pts]
    middle = (min(along) + max(along)) / 2
    if middle > 0:  # the centre of area lies on the negative side: that is where the head is
        ux, uy = -ux, -uy
    # Screen y grows downwards; 0 degrees is straight up the screen.
    print(f"{math.degrees(math.atan2(ux, -uy)):.0f}")


main()
