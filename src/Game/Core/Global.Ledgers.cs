using System.Globalization;
using System.Text.Json;

namespace Corvath.Core;

// Coins and continues as ledgers (one entry per installation, the balance is the sum), character
// experience and levels, talents, and the timed coin bonus.
public sealed partial class Global
{
    public const string BonusEndKey = "BonusEnd";
    public const string XPStampKey = "charXP_last<int[]>_Obj_setTime";
    public const string LevelUpSound = "levelup";
    public const string LevelUpEffect = "fxLevel";

    static readonly string[] bonusEndFormats = { "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", "yyyy-MM-dd'T'HH:mm:ss'Z'", "o" };

    static void Book(Dictionary<int, int> ledger, int amount)
    {
        ledger.TryGetValue(_myInstallID, out int entry);
        ledger[_myInstallID] = (int)Math.Clamp((long)entry + amount, int.MinValue, int.MaxValue);
    }

    static long Sum(Dictionary<int, int> ledger)
    {
        long sum = 0;
        foreach (var kv in ledger) sum += kv.Value;
        return sum;
    }

    /// <summary>Books coins to this installation's entry; earnings gain half again (truncated) while the bonus runs.</summary>
    public static void addMyCoin(int dCoins)
    {
        int bonus = dCoins >= 1 && isBonus() ? (int)((float)dCoins * 0.5f) : 0;
        Book(_myCoins, (int)Math.Clamp((long)dCoins + bonus, int.MinValue, int.MaxValue));
    }

    /// <summary>The coin balance. A negative sum (copies of several devices united) is booked back to 0.</summary>
    public static int myCoin
    {
        get
        {
            long sum = Sum(_myCoins);
            if (sum >= 0) return (int)Math.Min(sum, int.MaxValue);
            Book(_myCoins, (int)Math.Min(-sum, int.MaxValue));
            return 0;
        }
    }

    public static void addMyContinues(int dContinues) => Book(_myContinue, dContinues);

    /// <summary>The continue balance, with the same book-back of a negative sum.</summary>
    public static int myContinue
    {
        get
        {
            long sum = Sum(_myContinue);
            if (sum >= 0) return (int)Math.Min(sum, int.MaxValue);
            addMyContinues((int)Math.Min(-sum, int.MaxValue));
            return 0;
        }
    }

    static DateTime UtcNow()
    {
        var t = DeviceInfo.utcNow();
        return t.Kind switch
        {
            DateTimeKind.Local => t.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Utc),
            _ => t,
        };
    }

    /// <summary>The stored bonus end; false when none was started or the text cannot be read (which counts as no bonus).</summary>
    static bool TryBonusEnd(out DateTime end)
    {
        end = default;
        var text = Prefs.GetString(BonusEndKey, "");
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            if (JsonSerializer.Deserialize<string>(text) is string s
                && DateTime.TryParseExact(s, bonusEndFormats, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out end))
                return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
        }
        // Read every frame by the bonus displays: say it once; the next StartBonus writes a good value.
        Log.Once("BonusEnd unreadable", "BonusEnd unreadable, counted as no bonus");
        return false;
    }

    public static bool isBonus() => TryBonusEnd(out var end) && UtcNow() < end;

    /// <summary>Starts or extends the bonus by this many minutes, from the later of now and the stored end. Not flushed.</summary>
    public static void StartBonus(double mins)
    {
        var now = UtcNow();
        var start = TryBonusEnd(out var end) && now < end ? end : now;
        if (!double.IsFinite(mins) || mins > (DateTime.MaxValue - start).TotalMinutes || mins < -(start - DateTime.MinValue).TotalMinutes)
        {
            Log.Dev("StartBonus: minutes out of range");
            return;
        }
        var newEnd = start.AddMinutes(mins);
        Prefs.SetString(BonusEndKey, JsonSerializer.Serialize(newEnd.ToString(bonusEndFormats[0], CultureInfo.InvariantCulture)));
    }

    /// <summary>Time left until the bonus ends; zero when it has ended or never started.</summary>
    public static TimeSpan BonusTimeLeft()
    {
        if (!TryBonusEnd(out var end)) return TimeSpan.Zero;
        var left = end - UtcNow();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Whether talent t sits in one of character c's five slots (t 0: any slot is empty).</summary>
    public static bool hasTalent(int c, int t)
    {
        if (c < 0 || c >= charTalent.GetLength(0)) return false;
        for (int i = 0; i < charTalent.GetLength(1); i++)
            if (charTalent[c, i] == t) return true;
        return false;
    }

    /// <summary>Experience needed for the next level.</summary>
    public static float getMaxCharXP(int lv)
    {
        if (lv <= 0) return 9999999;
        if (lv == 1) return 150;
        if (lv <= 8) return 120 * lv;
        return 180 * lv;
    }

    /// <summary>Adds experience to a character; on reaching the need it rises one level with its effects.</summary>
    public static void addCharXP(float val, int charNo)
    {
        if (charNo < 0 || charNo >= charLv.Length)
        {
            Log.Dev("addCharXP: no character " + charNo.ToString(CultureInfo.InvariantCulture));
            return;
        }
        RecordVault.SetStampLater(XPStampKey, DeviceInfo.utcNow());
        if (charLv[charNo] >= MAX_CHAR_LV)
        {
            charXP[charNo] = 0;
            return;
        }
        if (!float.IsFinite(val)) return;
        charXP[charNo] = (int)Math.Clamp((long)charXP[charNo] + (long)Math.Ceiling(val), int.MinValue, int.MaxValue);
        if ((float)charXP[charNo] < getMaxCharXP(charLv[charNo])) return;
        LevelUp(charNo);
    }

    static bool Lives(Player? p) => p != null && !p.IsDestroyed;

    static void LevelUp(int charNo)
    {
        var locals = Player.plrLocal;
        for (int p = 0; p < locals.Length; p++)
            if (Lives(locals[p]) && locals[p]!.hp > 0) locals[p]!.hp = locals[p]!.maxHP;
        charXP[charNo] = 0;
        charLv[charNo]++;
        saveRecord(false, true);
        Common.PlaySound(LevelUpSound);
        int level = charLv[charNo];
        for (int p = 0; p < locals.Length; p++)
        {
            var plr = locals[p];
            if (!Lives(plr) || plr!.charNo != charNo) continue;
            Templates.Spawn(LevelUpEffect, plr.Transform.Position + new Vector3(0, 2, 0), Quaternion.Identity, plr.Object);
            if (level == 2) UIGame.ShowLayoutButton("btnGameY");
            else if (level == 3) UIGame.ShowLayoutButton("btnGameS");
        }
        UIGame.showLevelUp(charNo);
    }
}
