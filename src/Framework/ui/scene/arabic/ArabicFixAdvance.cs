using System.Globalization;
using System.Text;
using GameEngine.UI;

/// <summary>
/// Shapes Arabic text for a UI text and breaks it into lines at the text's width, from measured glyph advances; a
/// right-to-left paragraph is reversed, so the toolkit cannot wrap it itself. Results are kept per font, size, text,
/// width and switches, least recently used out first.
/// </summary>
public static partial class ArabicFixAdvance
{
    /// <summary>How many shaped results are kept.</summary>
    public const int CacheCapacity = 1024;

    private const int DigestFromLength = 50;
    private const string operater = "\n";

    private static readonly _TextComponentDescribe Describe = new();
    private static LRUCache<string, string> fixDictionary = new(CacheCapacity);

    static ArabicFixAdvance() => Engine.AddResetHandler(() => fixDictionary = new LRUCache<string, string>(CacheCapacity));

    internal static int CachedCount => fixDictionary.Count;

    public static string FixUGUI(Text text, string sourceStr, bool autoInsertLine) =>
        FixUGUI(text, sourceStr, autoInsertLine, false, false);

    /// <summary>
    /// The shaped, line-broken form of <paramref name="sourceStr"/> for the text; a freshly shaped (not yet broken)
    /// string is also put on the text. A cached result leaves the text untouched.
    /// </summary>
    public static string FixUGUI(Text? text, string sourceStr, bool autoInsertLine, bool showTashkeel, bool useHinduNumbers)
    {
        if (string.IsNullOrEmpty(sourceStr))
            return "";
        if (text is null)
        {
            EngineLog.LogError("text is null");
            return "";
        }
        var key = ComputeKey(text, sourceStr, autoInsertLine, showTashkeel, useHinduNumbers);
        if (GetFixed(key) is { Length: > 0 } cached)
            return cached;
        var shaped = _FixLineAdvance(sourceStr, showTashkeel, useHinduNumbers);
        text.text = shaped;
        var result = AutoInsertLine(shaped, line => Measure(text, line, autoInsertLine));
        fixDictionary.Set(key, result);
        return result;
    }

    public static string _FixLineAdvance(string str, bool showTashkeel, bool useHinduNumbers)
    {
        ArabicFixerTool.showTashkeel = showTashkeel;
        ArabicFixerTool.useHinduNumbers = useHinduNumbers;
        return ArabicFixerTool.FixLineAdvance(str);
    }

    /// <summary>
    /// Breaks the line at spaces wherever the width measured from its end passes <paramref name="width"/>; tags are
    /// not measured. A line without a space past that point is left as it is from there on.
    /// </summary>
    public static string InsertInSubLine(string textContent, float width, List<int> charWidthList)
    {
        var chars = textContent.ToCharArray();
        var sum = 0f;
        var j = chars.Length - 1;
        while (j >= 0)
        {
            if (chars[j] == '>')
            {
                var open = Array.LastIndexOf(chars, '<', j);
                j = open >= 0 ? open - 1 : j - 1;
                continue;
            }
            sum += charWidthList[j];
            if (sum <= width)
            {
                j--;
                continue;
            }
            var space = Array.IndexOf(chars, ' ', j);
            if (space < 0)
                break;
            chars[space] = '\n';
            sum = 0;
            j = space - 1;
            if (sum >= width)
                break;
        }
        return new string(chars);
    }

    /// <summary>Breaks each line that needs it, then puts the lines back in reading order (the shaped paragraph is reversed).</summary>
    internal static string AutoInsertLine(string str, Func<string, _TextComponentDescribe> measure)
    {
        var acc = new StringBuilder(str.Length + 8);
        foreach (var part in str.Split(operater))
        {
            var line = part;
            var describe = measure(line);
            if (describe.autoInsertLine)
                line = InsertInSubLine(line, describe.width, describe.charWidthList);
            if (acc.Length > 0)
                acc.Append(operater);
            acc.Append(line);
        }
        var lines = acc.ToString().Split(operater);
        Array.Reverse(lines);
        return string.Join(operater, lines);
    }

    /// <summary>
    /// The cache key: the font's first family name, the size and the source, then the width and the switches that
    /// change the result; 50 units or more are replaced by their MD5 digest.
    /// </summary>
    internal static string ComputeKey(Text text, string sourceStr, bool autoInsertLine, bool showTashkeel, bool useHinduNumbers)
    {
        var family = text.font?.FontNames is { Length: > 0 } names ? names[0] : "";
        var key = string.Concat(
            family,
            text.fontSize.ToString(CultureInfo.InvariantCulture),
            sourceStr,
            string.Create(CultureInfo.InvariantCulture, $"|{text.rectTransform.rect.Width}|{Flag(autoInsertLine)}{(int)text.horizontalOverflow}{Flag(showTashkeel)}{Flag(useHinduNumbers)}"));
        return key.Length >= DigestFromLength ? ComputeMd5(key) : key;
    }

    internal static string ComputeMd5(string key) => GameSecurity.ComputeStringMd5(key);

    internal static string? GetFixed(string key) => fixDictionary.ContainsKey(key) ? fixDictionary.Get(key) : null;

    private static char Flag(bool value) => value ? '1' : '0';

    private static _TextComponentDescribe Measure(Text text, string line, bool autoInsertLine)
    {
        var describe = Describe;
        describe.width = text.rectTransform.rect.Width;
        describe.charWidthList.Clear();
        var sum = 0;
        if (text.font is { } font)
        {
            font.RequestCharactersInTexture(line, text.fontSize, text.fontStyle);
            foreach (var c in line)
            {
                var advance = font.GetCharacterInfo(c, out var info, text.fontSize) ? info.Advance : 0;
                describe.charWidthList.Add(advance);
                sum += advance;
            }
        }
        describe.autoInsertLine = autoInsertLine && text.font is not null && text.horizontalOverflow == HorizontalWrapMode.Wrap && describe.width < sum;
        return describe;
    }
}
