// Draws the inline icons of the text component into src/Korvane.Game/Content/images/icons/.
// Run from the repository root with `dotnet run tools/IconArt.cs`; the PNGs are committed, this is not a build step.
using System.IO.Compression;
using System.Numerics;

// Side of the square icons in pixels. The shapes are given in a unit square with y pointing down,
// so they do not depend on it.
const int N = 64;
string outDir = Path.Combine("src", "Korvane.Game", "Content", "images", "icons");
Directory.CreateDirectory(outDir);

var gold = (r: 0.98f, g: 0.78f, b: 0.18f);
var goldDark = (r: 0.72f, g: 0.50f, b: 0.05f);

Save("gold", p =>
    Circle(p, 0.5f, 0.5f, 0.46f) ? goldDark :
    Circle(p, 0.5f, 0.5f, 0.38f) ? (Circle(p, 0.5f, 0.5f, 0.30f) ? gold : (1f, 0.9f, 0.45f)) : null,
    p => Rect(p, 0.44f, 0.30f, 0.56f, 0.70f) ? goldDark : null);
// The second layer leaves the middle circle out of the light green, so that its other case can
// paint the circle dark.
Save("cash", p =>
    RoundRect(p, 0.04f, 0.22f, 0.96f, 0.78f, 0.06f) ? (0.13f, 0.52f, 0.22f) : null,
    p => RoundRect(p, 0.10f, 0.28f, 0.90f, 0.72f, 0.04f) && !Circle(p, 0.5f, 0.5f, 0.15f) ? (0.36f, 0.80f, 0.42f) :
         Circle(p, 0.5f, 0.5f, 0.15f) ? (0.13f, 0.52f, 0.22f) : null);
Save("xp", p => Star(p, 0.5f, 0.52f, 0.47f, 0.2f, 5) ? (0.20f, 0.55f, 0.98f) : null,
    p => Star(p, 0.5f, 0.52f, 0.30f, 0.13f, 5) ? (0.65f, 0.85f, 1f) : null);
Save("power", p => Polygon(p, [new(0.60f, 0.02f), new(0.18f, 0.56f), new(0.46f, 0.56f), new(0.36f, 0.98f), new(0.84f, 0.40f), new(0.54f, 0.40f)]) ? (1f, 0.55f, 0.10f) : null);
// The cup is a circle around y 0.12 cut to its lower half. The handles are tested after the gold
// parts, so they show only where they stick out of the cup.
Save("trophy", p =>
    (Circle(p, 0.5f, 0.12f, 0.36f) && p.Y >= 0.12f && p.Y <= 0.48f) || Rect(p, 0.14f, 0.10f, 0.86f, 0.18f) ||
    Rect(p, 0.44f, 0.46f, 0.56f, 0.74f) || RoundRect(p, 0.26f, 0.74f, 0.74f, 0.90f, 0.03f) ? gold :
    Ring(p, 0.16f, 0.28f, 0.11f, 0.04f) || Ring(p, 0.84f, 0.28f, 0.11f, 0.04f) ? goldDark : null);
// The shoulders are the top of a circle around y 0.95: it begins at 0.55 and is cut off at 0.92.
Save("population", p =>
    Circle(p, 0.5f, 0.28f, 0.18f) || (Circle(p, 0.5f, 0.95f, 0.40f) && p.Y <= 0.92f) ? (0.35f, 0.80f, 0.95f) : null);
Save("ammo", p =>
    (Circle(p, 0.5f, 0.30f, 0.17f) && p.Y <= 0.30f) || Rect(p, 0.33f, 0.30f, 0.67f, 0.72f) ? (0.80f, 0.55f, 0.22f) :
    Rect(p, 0.30f, 0.72f, 0.70f, 0.94f) ? (0.95f, 0.80f, 0.35f) : null);
Save("supply", p =>
    Rect(p, 0.08f, 0.08f, 0.92f, 0.92f) ? (Rect(p, 0.16f, 0.16f, 0.84f, 0.84f) && !Diagonal(p) ? (0.78f, 0.55f, 0.30f) : (0.52f, 0.33f, 0.15f)) : null);
Save("skill", p => Polygon(p, [new(0.5f, 0.03f), new(0.95f, 0.5f), new(0.5f, 0.97f), new(0.05f, 0.5f)]) ? (0.66f, 0.35f, 0.95f) : null,
    p => Polygon(p, [new(0.5f, 0.22f), new(0.76f, 0.5f), new(0.5f, 0.78f), new(0.24f, 0.5f)]) ? (0.88f, 0.74f, 1f) : null);
Save("skillpoint", p => Circle(p, 0.5f, 0.5f, 0.46f) ? (0.66f, 0.35f, 0.95f) : null,
    p => Rect(p, 0.42f, 0.20f, 0.58f, 0.80f) || Rect(p, 0.20f, 0.42f, 0.80f, 0.58f) ? (1f, 1f, 1f) : null);
// The second figure overlaps the first and covers it, being the later layer.
Save("member", p =>
    Circle(p, 0.33f, 0.30f, 0.14f) || (Circle(p, 0.33f, 0.90f, 0.30f) && p.Y <= 0.88f) ? (0.55f, 0.62f, 0.75f) : null,
    p => Circle(p, 0.64f, 0.34f, 0.15f) || (Circle(p, 0.64f, 0.98f, 0.33f) && p.Y <= 0.92f) ? (0.85f, 0.90f, 0.98f) : null);
Console.WriteLine("icons written to " + outDir);

static bool Circle(Vector2 p, float cx, float cy, float r) => Vector2.DistanceSquared(p, new(cx, cy)) <= r * r;
// The width goes inwards from r: 0.11 and 0.04 give a band from 0.07 to 0.11 off the centre.
static bool Ring(Vector2 p, float cx, float cy, float r, float w)
{
    float d = Vector2.Distance(p, new(cx, cy));
    return d <= r && d >= r - w;
}
static bool Rect(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
// Measures from the nearest point of the rectangle shrunk by r, which trims only the corners. r
// may be at most half of the shorter side, as Math.Clamp throws when its minimum exceeds its
// maximum.
static bool RoundRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
{
    float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
    return Rect(p, x0, y0, x1, y1) && Vector2.DistanceSquared(p, new(cx, cy)) <= r * r;
}
static bool Diagonal(Vector2 p) => MathF.Abs(p.X - p.Y) < 0.06f || MathF.Abs(p.X + p.Y - 1f) < 0.06f;
// Even-odd rule: a ray to the right of p flips the result at each edge it crosses. j starts at the
// last vertex, so the closing edge counts too.
static bool Polygon(Vector2 p, Vector2[] v)
{
    bool inside = false;
    for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
    {
        // A horizontal edge fails the first test, so the division never has a zero divisor.
        if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            inside = !inside;
    }
    return inside;
}
static bool Star(Vector2 p, float cx, float cy, float outer, float inner, int points)
{
    var v = new Vector2[points * 2];
    for (int i = 0; i < v.Length; i++)
    {
        // Starts at -90 degrees, which is up as y points down. Five points give ten vertices 36
        // degrees apart, on the outer and inner radius in turn.
        float a = -MathF.PI / 2 + i * MathF.PI / points;
        float r = i % 2 == 0 ? outer : inner;
        v[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
    }
    return Polygon(p, v);
}

// Layers are painted in order; each pixel is averaged over 4x4 samples for smooth edges.
void Save(string name, params Func<Vector2, (float r, float g, float b)?>[] layers)
{
    var rgba = new byte[N * N * 4];
    for (int y = 0; y < N; y++)
    for (int x = 0; x < N; x++)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int sy = 0; sy < 4; sy++)
        for (int sx = 0; sx < 4; sx++)
        {
            // The centre of one of 16 cells in the pixel, scaled to the unit square.
            var p = new Vector2((x + (sx + 0.5f) / 4f) / N, (y + (sy + 0.5f) / 4f) / N);
            (float r, float g, float b)? c = null;
            // A layer that returns null keeps the colour beneath it.
            foreach (var layer in layers)
                c = layer(p) ?? c;
            if (c is { } col)
            {
                r += col.r; g += col.g; b += col.b; a += 1;
            }
        }
        int o = (y * N + x) * 4;
        // Colour is averaged over the covered samples only, so edges do not darken; coverage goes
        // into alpha alone, 8 of 16 giving 127. Without a covered sample the division would be
        // 0/0, and the bytes stay 0.
        if (a > 0)
        {
            rgba[o] = (byte)(r / a * 255); rgba[o + 1] = (byte)(g / a * 255); rgba[o + 2] = (byte)(b / a * 255);
        }
        rgba[o + 3] = (byte)(a / 16f * 255);
    }
    File.WriteAllBytes(Path.Combine(outDir, name + ".png"), Png(rgba));
}

// Expects N * N * 4 bytes, rows from the top. The signature and the chunk order are fixed by the
// PNG format.
static byte[] Png(byte[] rgba)
{
    using var ms = new MemoryStream();
    ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var ihdr = new byte[13];
    BeU32(ihdr, 0, N); BeU32(ihdr, 4, N);
    ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
    Chunk(ms, "IHDR", ihdr);
    using var raw = new MemoryStream();
    // The inner block ends the compressor before raw is read, because its last bytes are written
    // only on disposal.
    using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (int y = 0; y < N; y++)
        {
            // Every PNG row starts with its filter type; 0 means unfiltered.
            z.WriteByte(0);
            z.Write(rgba, y * N * 4, N * 4);
        }
    }
    Chunk(ms, "IDAT", raw.ToArray());
    Chunk(ms, "IEND", []);
    return ms.ToArray();
}

// The length counts the data alone, but the checksum covers type and data, hence the slice from
// byte 4.
static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    BeU32(head, 0, data.Length);
    for (int i = 0; i < 4; i++)
        head[4 + i] = (byte)type[i];
    s.Write(head);
    s.Write(data);
    // The running value goes from the type into the data; the final inversion comes once, after
    // both.
    uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
    crc = Crc(data, crc) ^ 0xFFFFFFFFu;
    var tail = new byte[4];
    BeU32(tail, 0, (int)crc);
    s.Write(tail);
}

// CRC-32 bit by bit, lowest bit first. The caller supplies the start value and the final
// inversion, so that a checksum can span several buffers.
static uint Crc(ReadOnlySpan<byte> data, uint crc)
{
    foreach (byte d in data)
    {
        crc ^= d;
        for (int k = 0; k < 8; k++)
            crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
    }
    return crc;
}

// Highest byte first, as PNG requires. A checksum cast to a negative int keeps its bits, since
// each cast to byte takes just the low eight.
static void BeU32(byte[] b, int o, int v)
{
    b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
}
