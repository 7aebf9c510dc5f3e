using System.Runtime.CompilerServices;

/// <summary>
/// Turns a logical Arabic or Persian string into the visual string a left-to-right renderer shows correctly: joined
/// presentation forms, lam-alef ligatures, optional diacritics and Arabic-Indic digits, then reversed so right-to-left
/// runs read correctly while Latin runs, digits and rich-text tags keep their order. Main thread only: the working
/// lists are shared.
/// </summary>
public static class ArabicFixerTool
{
    private const char Consumed = '\uFFFF';
    private const char Hamza = '\uFE80';

    private const byte Punctuation = 1, Number = 2, Symbol = 4, Lower = 8, Upper = 16, NonJoining = 32, RightToLeft = 64, Ignored = 128;
    private const byte Ordered = Punctuation | Number | Symbol | Lower | Upper;

    // The character classes the shaper asks about, one lookup per code unit.
    private static readonly byte[] Classes = BuildClasses();

    // Working buffers grown to the longest string seen: the pending ordered run and the output.
    private static char[] m_orderList = new char[256];
    private static char[] m_resultList = new char[256];

    // The two working copies of a line: the isolated forms the tests read, and the output forms.
    private static char[] _forms = new char[256];
    private static char[] _output = new char[256];
    private static int _orderCount;
    private static int _resultCount;
    private static readonly List<char> lable = new();
    private static readonly List<char[]> lableGroup = new();
    private static readonly List<TashkeelLocation> m_tashkeel = new();

    /// <summary>Whether diacritics are carried into the result; kept from the last call.</summary>
    public static bool showTashkeel { get; set; }

    /// <summary>Whether Western digits become Arabic-Indic digits; kept from the last call.</summary>
    public static bool useHinduNumbers { get; set; }

    public static bool IsRTL(char c) => (Classes[c] & RightToLeft) != 0;

    public static bool IsArabicChar(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F';

    /// <summary>Numbers, letters of either case, symbols and punctuation: characters whose runs keep their order.</summary>
    public static bool IsOrderChar(char c) => (Classes[c] & Ordered) != 0;

    /// <summary>The visual form of one logical line, shaped under the current switches.</summary>
    internal static string FixLineAdvance(string originString)
    {
        var source = originString;
        m_tashkeel.Clear();
        if (showTashkeel)
            source = RemoveTashkeel(originString, m_tashkeel);
        var n = source.Length;
        if (_forms.Length < n)
        {
            _forms = new char[n];
            _output = new char[n];
        }
        var forms = _forms.AsSpan(0, n);
        var output = _output.AsSpan(0, n);
        source.CopyTo(output);
        var mapper = ArabicTable.ArabicMapper;
        var hinduNumbers = useHinduNumbers;
        for (var i = 0; i < n; i++)
            forms[i] = (char)mapper.Convert(source[i]);
        for (var i = 0; i < n;)
        {
            var extra = 0;
            if (i < n - 1 && forms[i] == '\uFEDD')
            {
                var ligature = forms[i + 1] switch
                {
                    '\uFE81' => '\uFEF3',
                    '\uFE83' => '\uFEF5',
                    '\uFE87' => '\uFEF7',
                    '\uFE8D' => '\uFEF9',
                    _ => '\0',
                };
                if (ligature != '\0')
                {
                    forms[i] = ligature;
                    output[i + 1] = Consumed;
                    extra = 1;
                }
            }
            if (!IsIgnoredCharacter(forms[i]))
            {
                if (IsMiddleLetter(forms, i))
                    output[i] = (char)(forms[i] + 3);
                else if (IsFinishingLetter(forms, i))
                    output[i] = (char)(forms[i] + 1);
                else if (IsLeadingLetter(forms, i))
                    output[i] = (char)(forms[i] + 2);
            }
            if (hinduNumbers && forms[i + extra] is >= '0' and <= '9')
                output[i + extra] = (char)('\u0660' + (forms[i + extra] - '0'));
            i += 1 + extra;
        }
        if (showTashkeel && m_tashkeel.Count > 0)
            return VisualOrder(ReturnTashkeel(output, m_tashkeel));
        return VisualOrder(output);
    }

    /// <summary>
    /// The string without its diacritics; each is recorded with its index in the string rebuilt with them (a mark
    /// merged into a shadda combination takes no index of its own).
    /// </summary>
    internal static string RemoveTashkeel(string str, List<TashkeelLocation> marks)
    {
        marks.Clear();
        var letters = new char[str.Length];
        var count = 0;
        var merged = 0;
        for (var p = 0; p < str.Length; p++)
        {
            var c = str[p];
            switch (c)
            {
                case '\u064B' or '\u064C' or '\u064D' or '\u0652' or '\u0653' or '\uFC60' or '\uFC61' or '\uFC62':
                    marks.Add(new TashkeelLocation(c, p - merged));
                    break;
                case '\u064E' or '\u064F' or '\u0650':
                    if (marks.Count > 0 && marks[^1].tashkeel == '\u0651')
                    {
                        marks[^1] = marks[^1] with { tashkeel = ShaddaWith(c) };
                        merged++;
                    }
                    else
                    {
                        marks.Add(new TashkeelLocation(c, p - merged));
                    }
                    break;
                case '\u0651':
                    if (marks.Count > 0 && marks[^1].tashkeel is '\u064E' or '\u064F' or '\u0650')
                    {
                        marks[^1] = marks[^1] with { tashkeel = ShaddaWith(marks[^1].tashkeel) };
                        merged++;
                    }
                    else
                    {
                        marks.Add(new TashkeelLocation(c, p - merged));
                    }
                    break;
                default:
                    letters[count++] = c;
                    break;
            }
        }
        return new string(letters, 0, count);
    }

    /// <summary>The letters with their recorded marks put back at their indices; marks of index 0 come first.</summary>
    internal static char[] ReturnTashkeel(ReadOnlySpan<char> letters, List<TashkeelLocation> marks)
    {
        var result = new char[letters.Length + marks.Count];
        var j = 0;
        var next = 0;
        for (var i = 0; i <= letters.Length; i++)
        {
            // Marks are in index order: the ones due here follow the letters written so far.
            while (next < marks.Count && marks[next].position <= j)
                result[j++] = marks[next++].tashkeel;
            if (i < letters.Length)
                result[j++] = letters[i];
        }
        while (next < marks.Count)
            result[j++] = marks[next++].tashkeel;
        return j == result.Length ? result : result[..j];
    }

    internal static bool IsIgnoredCharacter(char c) => (Classes[c] & Ignored) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsLeadingLetter(ReadOnlySpan<char> letters, int index)
    {
        if (index >= letters.Length - 1)
            return false;
        var cur = letters[index];
        var next = letters[index + 1];
        var startsJoin = index == 0 || letters[index - 1] is ' ' or '*' or 'A' or '<' or '>' || IsBreaking(letters[index - 1]);
        return startsJoin && cur != ' ' && !IsNonJoining(cur)
            && next != ' ' && next != Hamza
            && (Classes[next] & Ordered) == 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsFinishingLetter(ReadOnlySpan<char> letters, int index)
    {
        if (index <= 0)
            return false;
        var prev = letters[index - 1];
        var cur = letters[index];
        return prev is not (' ' or '<' or '>') && !IsBreaking(prev) && cur != ' ' && cur != Hamza;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsMiddleLetter(ReadOnlySpan<char> letters, int index)
    {
        if (index <= 0 || index >= letters.Length - 1)
            return false;
        var prev = letters[index - 1];
        var next = letters[index + 1];
        return !IsNonJoining(letters[index])
            && prev is not (' ' or '*' or '<' or '>') && !IsBreaking(prev)
            && next is not ('\r' or ' ' or Hamza)
            && (Classes[next] & (Number | Symbol | Punctuation)) == 0;
    }

    /// <summary>Mirrors a bracket in place; whether the character is one of the signs that break a run.</summary>
    internal static bool IsSpecilSign(ref char c, bool swap)
    {
        switch (c)
        {
            case '(':
                if (swap) c = ')';
                return true;
            case ')':
                if (swap) c = '(';
                return true;
            case '[':
                if (swap) c = ']';
                return true;
            case ']':
                if (swap) c = '[';
                return true;
            case ':' or '\n':
                return true;
            default:
                return false;
        }
    }

    /// <summary>Appends the pending run of ordered characters to the result, last first, and empties it.</summary>
    internal static void RemoveOrdersToResultList()
    {
        EnsureResultRoom(_orderCount);
        var order = m_orderList;
        var result = m_resultList;
        var count = _resultCount;
        for (var i = _orderCount - 1; i >= 0; i--)
            result[count++] = order[i];
        _resultCount = count;
        _orderCount = 0;
    }

    private static bool IsBreaking(char c) => (Classes[c] & (Punctuation | NonJoining)) != 0;

    private static bool IsNonJoining(char c) => (Classes[c] & NonJoining) != 0;

    private static byte[] BuildClasses()
    {
        var classes = new byte[65536];
        for (var i = 0; i < classes.Length; i++)
        {
            var c = (char)i;
            byte flags = 0;
            if (char.IsPunctuation(c))
                flags |= Punctuation;
            if (char.IsNumber(c))
                flags |= Number;
            if (char.IsSymbol(c))
                flags |= Symbol;
            if (char.IsLower(c))
                flags |= Lower;
            if (char.IsUpper(c))
                flags |= Upper;
            if (c is '\uFE80' or '\uFE81' or '\uFE83' or '\uFE85' or '\uFE87' or '\uFE8D' or '\uFEA9' or '\uFEAB' or '\uFEAD'
                or '\uFEAF' or '\uFEED' or '\uFB8A')
                flags |= NonJoining;
            if (c is >= '\u0590' and <= '\u05FF' or >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F'
                or >= '\u08A0' and <= '\u08FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
                flags |= RightToLeft;
            // Only presentation forms are shaped: every other character, and every ordered one, is left as it is.
            if ((flags & Ordered) != 0
                || c is not (>= '\uFE70' and <= '\uFEFF' or '\uFB56' or '\uFB7A' or '\uFB8A' or '\uFB8E' or '\uFB92' or '\uFBFC'))
                flags |= Ignored;
            classes[i] = flags;
        }
        return classes;
    }

    private static char ShaddaWith(char mark) => mark switch
    {
        '\u064E' => '\uFC60',
        '\u064F' => '\uFC61',
        _ => '\uFC62',
    };

    private static string VisualOrder(ReadOnlySpan<char> forms)
    {
        if (m_resultList.Length < forms.Length)
        {
            m_orderList = new char[forms.Length];
            m_resultList = new char[forms.Length];
        }
        lable.Clear();
        lableGroup.Clear();
        var order = m_orderList;
        var result = m_resultList;
        int orderCount = 0, resultCount = 0;
        for (var i = forms.Length - 1; i >= 0; i--)
        {
            var c = forms[i];
            if ((Classes[c] & RightToLeft) != 0 || (c != '>' && IsSpecilSign(ref c, swap: true)))
            {
                while (orderCount > 0)
                    result[resultCount++] = order[--orderCount];
                result[resultCount++] = c;
            }
            else if (c == '>')
            {
                _orderCount = orderCount;
                _resultCount = resultCount;
                i = WriteTag(forms, i);
                order = m_orderList;
                result = m_resultList;
                orderCount = _orderCount;
                resultCount = _resultCount;
            }
            else if (c != Consumed)
            {
                order[orderCount++] = c;
            }
        }
        while (orderCount > 0)
            result[resultCount++] = order[--orderCount];
        return new string(result, 0, resultCount);
    }

    // A '>' at i: writes the tag it closes whole (or the one collected with an earlier tag); the index to go on below.
    private static int WriteTag(ReadOnlySpan<char> forms, int i)
    {
        lable.Clear();
        if (lableGroup.Count == 0)
        {
            var tagStart = CollectTags(forms, i);
            if (tagStart < 0)
            {
                // A '>' that closes no tag is an ordinary character of its run.
                m_orderList[_orderCount++] = '>';
                return i;
            }
            i = tagStart;
        }
        else
        {
            var open = forms[..(i + 1)].LastIndexOf('<');
            if (open >= 0)
                i = open;
        }
        RemoveOrdersToResultList();
        if (lableGroup.Count > 0)
        {
            var tag = lableGroup[^1];
            lableGroup.RemoveAt(lableGroup.Count - 1);
            // Room for the tag and for every index still to come.
            EnsureResultRoom(tag.Length + i + 1);
            for (var k = tag.Length - 1; k >= 0; k--)
                m_resultList[_resultCount++] = tag[k];
        }
        return i;
    }

    // Every index is visited once, but a tag collected early can be written out at a later '>'.
    private static void EnsureResultRoom(int more)
    {
        if (_resultCount + more + 1 > m_resultList.Length)
            Array.Resize(ref m_resultList, Math.Max(m_resultList.Length * 2, _resultCount + more + 1));
    }

    // Collects the nearest tag ending at i and the one before it (read backwards); the start of the nearest, or -1.
    private static int CollectTags(ReadOnlySpan<char> forms, int end)
    {
        var collecting = false;
        var first = -1;
        for (var j = end; j >= 0; j--)
        {
            var ch = forms[j];
            if (ch == '>')
                collecting = true;
            if (!collecting)
                continue;
            lable.Add(ch);
            if (ch != '<')
                continue;
            lableGroup.Add(lable.ToArray());
            lable.Clear();
            collecting = false;
            if (first >= 0)
                break;
            first = j;
        }
        return first;
    }
}
