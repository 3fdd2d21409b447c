namespace Corvath.Core;

/// <summary>An actor's own cursor into the shared random table; it travels with the actor's state messages.</summary>
public interface IRndCursor
{
    int rndID { get; set; }
}

public sealed partial class Common
{
    /// <summary>The shared table every peer holds; filled on the first deterministic draw.</summary>
    public static double[] rndList;
    /// <summary>Global cursor: the place read by the last global draw.</summary>
    public static int rndID;

    // Hundredths of the shared table, place 0 first. Every peer must hold exactly this list in this order.
    static readonly byte[] rndHundredths =
    {
        72, 85,  5, 81, 64,  6, 79, 97, 46, 58,  6,  5, 19, 77,  7, 27, 49, 68, 52, 91,  // 0
         5, 11, 76, 81, 60, 70, 66, 88, 51, 60, 97, 82, 30, 50, 61, 97, 39, 73, 10, 71,  // 20
        31, 87,  9, 91, 75, 82, 36, 17, 80, 24, 43, 98, 79, 82, 96, 43,  1, 62, 57,  2,  // 40
        23, 71, 47, 38,  5, 44,  3, 73, 80,  8, 56, 62, 91, 64, 50, 71, 87, 57, 99, 67,  // 60
        24, 59, 59, 91, 90, 67, 69, 15, 88, 85, 10, 41, 62, 50, 14, 24, 16, 84, 36, 76,  // 80
         5, 88, 21, 75, 62, 94, 91, 30, 43, 54, 77, 73, 88, 73,  2, 62, 41, 90, 27, 46,  // 100
        54, 66,  7, 33,  9, 92,  1, 88, 56, 69,  0, 83, 40, 66, 62, 12, 51, 24, 49,  3,  // 120
        84, 48, 51, 21, 61,  1, 82, 11, 65, 71, 40, 88, 15, 21, 73, 31, 59, 68, 21, 25,  // 140
        73, 23,  4,  5, 73, 94, 37, 65,  9, 66, 48, 60, 96, 37, 36, 39,  8, 59, 92, 53,  // 160
        72, 81, 22, 15, 47, 90, 82, 31, 53, 34, 15, 74, 46, 47, 50, 15, 18, 42, 24,  8,  // 180
        57, 35, 10, 11, 59, 86, 73, 19, 31, 34, 57,  1, 39, 42, 29, 84, 77,  5, 39, 33,  // 200
        86, 75, 49, 97, 93, 13, 63,  2, 42, 78,  2, 50, 49, 48, 68, 43, 14, 89, 65, 93,  // 220
        38, 76, 45, 14, 41, 47, 40,  9, 62, 85, 65, 14, 53, 90, 97, 55,  2, 44, 45, 73,  // 240
        43, 95, 37, 57, 38, 94, 44, 31,  7, 80, 76, 20, 42, 89, 53, 67, 42, 28,  7, 81,  // 260
        96, 76, 40, 93, 85, 88, 94, 77, 60, 18,  2, 24, 55, 67, 52, 22,  4, 51, 24, 99,  // 280
        69, 31, 35,  9, 25, 52,  9, 40, 22, 79,  5, 47, 55, 61, 34, 98, 84, 33, 69,  1,  // 300
        89, 71, 69, 60, 34,  4, 42, 71, 80, 25, 15, 87, 41, 17, 60, 92, 65, 70, 80, 86,  // 320
        33, 87, 39, 84, 42, 59,  6, 41, 44, 14, 16, 47, 56, 57, 66, 89, 58, 72,  7,  0,  // 340
        93, 74,  8, 41, 43, 11,  0, 60, 68, 22, 43, 82, 20, 26, 92, 17, 28,  3, 85, 72,  // 360
        49, 45, 25, 83, 28, 12,  9, 60, 79, 35, 50, 58, 21, 65, 84, 32, 54, 49, 23, 97,  // 380
         7, 14,  0, 54, 15, 51, 90, 52, 62, 82, 43, 74, 65, 92,  6, 89, 63, 55, 85, 45,  // 400
        57, 21, 22, 88, 51, 72, 14, 42, 83, 69,  0, 24, 20, 86, 95, 94, 86, 11, 22, 88,  // 420
        72, 90, 10, 74, 92,  7, 17, 62, 89, 53, 89,  1, 93, 24, 24, 11, 12, 74, 26, 16,  // 440
        24, 67, 15, 33, 81, 65, 25, 72, 35, 16, 36,  5, 82, 91, 79, 47, 97, 54, 29, 25,  // 460
        42, 98, 63,  2, 13, 80, 72, 89, 74, 79, 40, 84,  8, 76,  2, 10, 68,  2, 30, 27,  // 480
        22, 85, 15,  8, 71, 71, 88, 40, 52, 22, 18, 82, 45, 86, 87, 30, 76, 42,  8,  9,  // 500
        73, 95, 55, 66, 22,  2, 47, 37, 92, 90,  3,  5, 25, 53, 44, 55, 38, 68, 64, 86,  // 520
        87, 22, 89, 14, 11, 84, 11, 82, 36,  8, 66, 67, 40,  3, 73, 50, 89, 63, 66, 47,  // 540
        21, 10, 92, 46, 37, 90,  3, 81, 63, 30, 79, 21,  5, 39, 14,  4, 25, 95, 84, 23,  // 560
        47, 84, 72, 85,  2, 76, 90, 62, 86,  3, 92, 54,  2, 59, 42, 92, 70,  6, 91,  8,  // 580
        38, 46, 31, 49, 58, 43, 13,  4, 16, 70, 43, 28, 88, 15, 37, 50, 24, 92, 92, 74,  // 600
        55, 13, 99, 49, 66, 86, 26, 39, 11, 88, 14, 80, 98, 19,  7, 37, 91, 20, 57, 72,  // 620
        41, 27, 47, 56, 82, 22, 18, 22, 13, 48, 88, 71, 89,  9, 52, 43, 76, 20, 27, 23,  // 640
        75,  2, 69,  4, 49, 66, 64, 89, 57, 71, 22,  1, 34, 17, 96, 52, 24, 17, 42, 40,  // 660
        49, 20, 60, 49, 50, 99, 69, 16, 36, 89, 57, 90, 39, 35, 79, 22, 80, 76, 63, 50,  // 680
        65, 63,  9, 62, 54, 41, 89, 54, 73, 53, 56, 39, 59, 85, 92, 44, 82, 33, 54, 90,  // 700
        71, 15, 66, 36, 51,  0, 66, 24, 14, 40,  8, 94, 49, 13,  3, 17,  9, 34, 30, 58,  // 720
        19, 67, 44, 34,  1, 74, 84, 85, 94, 82, 17,  1,  8, 12, 62, 71, 80, 35, 67, 76,  // 740
        89, 60, 37, 40, 63, 87, 52, 59, 50, 17, 32, 33, 29, 47, 79, 44, 71, 25, 76, 74,  // 760
         7, 43, 90, 52, 96, 30, 94, 16, 74, 40, 63, 43, 14, 23, 41, 26, 86, 76, 41, 54,  // 780
        37, 62, 10, 32, 15, 38, 87,  9, 96, 17, 69,  4, 42, 27, 20, 97, 84, 49, 73, 75,  // 800
        79,  1, 22, 93, 71, 45,  5, 31, 57,  3,  0,  2, 67, 20, 94, 10, 60, 84, 67, 78,  // 820
         6, 68,  0,  2, 86, 99, 96, 99, 25, 78, 39, 66, 36, 14, 62, 85, 41, 10,  1, 25,  // 840
         2, 80, 50, 73, 90, 46, 84, 90, 74, 97, 42, 47, 79, 17, 94, 56, 35, 35,  9, 17,  // 860
        60, 76, 45, 25, 85, 89, 34, 78, 70, 59, 51, 63, 45,  4, 96,  8, 31, 92, 47,  0,  // 880
        36, 66, 39, 97, 66, 80, 97, 44, 15, 37, 23, 17, 21, 76, 41,  1, 94, 75,  9, 45,  // 900
        41, 94,  8, 86, 75, 73, 38, 85, 86, 82, 86, 49, 76,  5, 61, 99, 92, 80,  5, 68,  // 920
        32, 20, 20, 45, 75, 67, 53, 16, 23, 32,  8,  5, 42, 50, 47, 40, 36, 90, 25,  9,  // 940
        14, 67, 68, 29, 49, 79, 68,  1, 28, 85, 84, 88, 91, 26, 80,  8, 93, 97, 96, 15,  // 960
        83, 60,  5, 75, 47, 88, 79, 57, 84, 41, 60, 56, 58, 78, 46,  9, 18, 43, 13, 14,  // 980
    };

    static LookRandom lookRandom;
    const ulong LookSeed = 0x9E3779B97F4A7C15UL;

    /// <summary>Writes the shared table.</summary>
    public static void initRnd()
    {
        for (int i = 0; i < rndList.Length; i++) rndList[i] = rndHundredths[i] / 100.0;
    }

    /// <summary>Sets the global cursor (0 to 999).</summary>
    public static void setRndID(int val)
    {
        if ((uint)val >= 1000u)
        {
            Log.Dev("setRndID out of range: " + val.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        rndID = val;
    }

    /// <summary>Global draw: 0 to range - 1.</summary>
    public static int Rnd(int range) => (int)(NextGlobal() * range);

    /// <summary>Global draw: 0 up to 0.99 x range.</summary>
    public static float Rnd(float range) => (float)(NextGlobal() * (double)range);

    /// <summary>Draw on the actor's own cursor: 0 to range - 1.</summary>
    public static int Rnd(int range, IRndCursor obj)
    {
        if (obj == null) { Log.Dev("Rnd without an actor"); return 0; }
        drawRecorder?.Invoke(obj, range, true);
        return (int)(NextFor(obj) * range);
    }

    /// <summary>Draw on the actor's own cursor: 0 up to 0.99 x range.</summary>
    public static float Rnd(float range, IRndCursor obj)
    {
        if (obj == null) { Log.Dev("Rnd without an actor"); return 0f; }
        drawRecorder?.Invoke(obj, range, false);
        return (float)(NextFor(obj) * (double)range);
    }

    static double NextGlobal()
    {
        if (rndList[0] == 0) initRnd();
        rndID = Advance(rndID);
        return rndList[rndID];
    }

    static double NextFor(IRndCursor obj)
    {
        if (rndList[0] == 0) initRnd();
        int c = obj.rndID;
        if (c < 0)
        {
            // Widened so that the most negative int cannot stay negative.
            c = (int)Math.Min(-(long)c, int.MaxValue);
            obj.rndID = c;
        }
        c = Advance(c);
        obj.rndID = c;
        return rndList[c];
    }

    // Cursors arrive from peers, so the step is done wide and never lands outside the table.
    static int Advance(int cursor)
    {
        int c = (int)(((long)cursor + 1) % 1000);
        return c < 0 ? c + 1000 : c;
    }

    /// <summary>Cosmetic draw, not shared between peers: 0 to range, both ends possible.</summary>
    public static float RndReal(float range) => (float)lookRandom.NextUnitInclusive() * range;

    /// <summary>Cosmetic draw, not shared between peers: 0 to range - 1.</summary>
    public static int RndReal(int range) => range <= 1 ? 0 : (int)(lookRandom.NextULong() % (ulong)range);

    static void ResetRandom()
    {
        rndList = new double[1000];
        rndID = 0;
        lookRandom = new LookRandom(LookSeed);
    }

    /// <summary>A small private generator (splitmix64) for looks only; nothing the peers compare reads it.</summary>
    sealed class LookRandom(ulong seed)
    {
        ulong state = seed;

        public ulong NextULong()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        // 24 bits spread over [0, 1] with both ends reachable.
        public double NextUnitInclusive() => (NextULong() >> 40) / (double)((1 << 24) - 1);
    }
}
