// Checks that a PNG exists, decodes, and is not a single colour. Usage: dotnet run pngcheck.cs -- FILE
using System.IO.Compression;

if (args.Length != 1) { Console.Error.WriteLine("usage: pngcheck FILE"); return 2; }
byte[] data;
try { data = File.ReadAllBytes(args[0]); }
catch (Exception e) { Console.Error.WriteLine($"screenshot missing: {e.Message}"); return 1; }
byte[] sig = { 137, 80, 78, 71, 13, 10, 26, 10 };
if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) { Console.Error.WriteLine("not a PNG"); return 1; }
int pos = 8, width = 0, height = 0, colorType = 0, bitDepth = 0;
// The IDAT chunks together hold one zlib stream, so their bodies are joined here before anything
// is inflated.
var idat = new MemoryStream();
while (pos + 8 <= data.Length)
{
    // Chunk lengths are big-endian; a set top bit makes len negative, which the check below
    // rejects.
    int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
    string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
    int body = pos + 8;
    if (len < 0 || body + len > data.Length) { Console.Error.WriteLine("truncated PNG"); return 1; }
    if (type == "IHDR")
    {
        width = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
        height = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
        bitDepth = data[body + 8];
        colorType = data[body + 9];
    }
    else if (type == "IDAT") idat.Write(data, body, len);
    else if (type == "IEND") break;
    // Steps over the body and the four CRC bytes that follow it.
    pos = body + len + 4;
}
int channels = colorType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => 0 };
if (bitDepth != 8 || channels == 0 || width <= 0 || height <= 0) { Console.Error.WriteLine($"unsupported PNG (type {colorType}, depth {bitDepth})"); return 1; }
// Writing left the position at the end; without the rewind the decompressor would read nothing.
idat.Position = 0;
var raw = new MemoryStream();
using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
var px = raw.ToArray();
int stride = width * channels;
// Starts zeroed because the filters treat the row above the first as zeros; the buffers swap after
// each row.
var prev = new byte[stride];
var cur = new byte[stride];
var colours = new HashSet<int>();
for (int y = 0; y < height; y++)
{
    // Each row is one filter byte plus stride bytes: 10 RGB pixels give stride 30, so row 2 starts
    // at 62.
    int row = y * (stride + 1);
    if (row + stride + 1 > px.Length) { Console.Error.WriteLine("short image data"); return 1; }
    byte f = px[row];
    for (int i = 0; i < stride; i++)
    {
        // Neighbours are already decoded bytes: a one pixel left, b above, c above left, with 0
        // beyond the left edge.
        int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
        int x = px[row + 1 + i];
        int v = f switch
        {
            0 => x,
            1 => x + a,
            2 => x + b,
            3 => x + ((a + b) >> 1),
            4 => x + Paeth(a, b, c),
            _ => x,
        };
        // Filter sums wrap modulo 256: 200 + 100 is stored as 44.
        cur[i] = (byte)v;
    }
    // Collecting stops at 64 colours, but later rows are still decoded, so short data is still
    // caught.
    for (int i = 0; i + channels <= stride && colours.Count < 64; i += channels)
        colours.Add(cur[i] | (channels > 1 ? cur[i + 1] << 8 : 0) | (channels > 2 ? cur[i + 2] << 16 : 0));
    (prev, cur) = (cur, prev);
}
if (colours.Count < 2) { Console.Error.WriteLine("screenshot is a single colour"); return 1; }
Console.WriteLine($"screenshot ok: {width}x{height}, {(colours.Count >= 64 ? "64+" : colours.Count.ToString())} colours");
return 0;

// Picks the neighbour nearest to a + b - c, ties going to a, then b: 50, 60, 52 gives 58, so b.
static int Paeth(int a, int b, int c)
{
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
