using System.Globalization;

namespace CardBattler.App;

/// <summary>Number texts: Japanese myriad units (万, 億, 兆 …, one per four digits) and play times.</summary>
public class NumConverter : Component
{
    public static NumConverter? Instance { get; private set; }

    /// <summary>A number split into groups of four decimal digits, highest unit first.</summary>
    public class JpnNumUnits
    {
        public long Mur5 { get; set; }
        public long Mur4 { get; set; }
        public long Mur3 { get; set; }
        public long Mur2 { get; set; }
        public long Mur { get; set; }
        public int Fuk { get; set; }
        public int Nay { get; set; }
        public int Aso { get; set; }
        public int Gou { get; set; }
        public int Gok { get; set; }
        public int Sai { get; set; }
        public int Sei { get; set; }
        public int Kan { get; set; }
        public int Kou { get; set; }
        public int Jou { get; set; }
        public int Jo { get; set; }
        public int Gai { get; set; }
        public int Kei { get; set; }
        public int Cho { get; set; }
        public int Oku { get; set; }
        public int Man { get; set; }
        public int Sen { get; set; }

        /// <summary>The groups from Mur5 down to Sen.</summary>
        internal long[] Groups() => new[]
        {
            Mur5, Mur4, Mur3, Mur2, Mur, Fuk, Nay, Aso, Gou, Gok, Sai, Sei, Kan, Kou, Jou, Jo, Gai, Kei, Cho,
            (long)Oku, Man, Sen,
        };
    }

    // Unit texts of Groups(), Mur5 (10^84) down to Man (10^4); Sen is written as bare digits.
    static readonly string[] UnitTexts =
    {
        "京無量大数", "兆無量大数", "億無量大数", "万無量大数", "無量大数", "不可思議", "那由他", "阿僧祇", "恒河沙",
        "極", "載", "正", "澗", "溝", "穣", "矛", "亥", "京", "兆", "億", "万",
    };

    const int GouIndex = 8;  // groups above Gok are shown alone
    const int OkuIndex = 19;
    const int ManIndex = 20;
    const int SenIndex = 21;

    // The doubles nearest to 10^k; parsing rounds correctly where a power function might not.
    static readonly double[] Pow10 = Enumerable.Range(0, 89)
        .Select(k => double.Parse("1e" + k, CultureInfo.InvariantCulture)).ToArray();

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public JpnNumUnits CalculateJpnNumUnits(double value)
    {
        int Group(int k) => (int)(value % Pow10[k + 4] / Pow10[k]);
        return new JpnNumUnits
        {
            Mur5 = (long)(value / Pow10[84]),
            Mur4 = Group(80), Mur3 = Group(76), Mur2 = Group(72), Mur = Group(68),
            Fuk = Group(64), Nay = Group(60), Aso = Group(56), Gou = Group(52), Gok = Group(48),
            Sai = Group(44), Sei = Group(40), Kan = Group(36), Kou = Group(32), Jou = Group(28),
            Jo = Group(24), Gai = Group(20), Kei = Group(16), Cho = Group(12), Oku = Group(8),
            Man = Group(4),
            Sen = (int)(value % 10000),
        };
    }

    /// <summary>The highest group with its unit, plus the next group when the highest is a single digit.</summary>
    public string ConvertFormatJpnNumTextTopDigitPlus(double value)
    {
        var g = CalculateJpnNumUnits(value).Groups();
        int top = HighestAboveMan(g);
        if (top >= 0)
        {
            string text = Unit(g, top);
            if (top > GouIndex && g[top] <= 9 && g[top + 1] > 0) text += Unit(g, top + 1);
            return text;
        }
        if (g[ManIndex] > 0)
        {
            string text = Unit(g, ManIndex);
            if (g[ManIndex] <= 9 && g[SenIndex] > 0) text += Num(g[SenIndex]);
            return text;
        }
        return Num(g[SenIndex]);
    }

    /// <summary>Every group from the highest down; a zero group is written under a non-zero one.</summary>
    public string ConvertFormatJpnNumTextFull(double value)
    {
        var g = CalculateJpnNumUnits(value).Groups();
        var text = new System.Text.StringBuilder();
        for (int i = 0; i <= ManIndex; i++)
            if (g[i] > 0 || (i > 0 && g[i] == 0 && g[i - 1] > 0)) text.Append(Unit(g, i));
        if (g[SenIndex] > 0) text.Append(Num(g[SenIndex]));
        return text.Length == 0 ? "0" : text.ToString();
    }

    /// <summary>The highest group and the one below it, that one also when it is zero.</summary>
    public string ConvertFormatJpnNumTextTwoDigit(double value)
    {
        var g = CalculateJpnNumUnits(value).Groups();
        int top = HighestAboveMan(g);
        if (top < 0) return ConvertFormatJpnNumTextFull(value);
        if (top <= GouIndex) return Unit(g, top);
        return Unit(g, top) + Unit(g, top + 1);
    }

    /// <summary>"mm:ss" under an hour, else "h:mm:ss" with unpadded, unwrapped hours.</summary>
    public string ConvertTimeText(double gameTime)
    {
        // The float rounding is kept: 59.99999999 s reads 01:00.
        int t = (int)MathF.Floor((float)gameTime);
        int minutes = t % 3600 / 60;
        int seconds = t % 60;
        if (t >= -3599 && t <= 3599)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", t / 3600, minutes, seconds);
    }

    static int HighestAboveMan(long[] g)
    {
        for (int i = 0; i <= OkuIndex; i++)
            if (g[i] > 0) return i;
        return -1;
    }

    static string Unit(long[] g, int index) => Num(g[index]) + UnitTexts[index];

    static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
