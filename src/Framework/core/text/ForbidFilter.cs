using System.Text;

/// <summary>
/// The sensitive-word filter: a character tree of forbidden words, with ignorable characters that may
/// stand between a word's letters. Checks, finds and replaces forbidden words in user text. Main thread.
/// </summary>
public sealed class ForbidFilter
{
    private static ForbidFilter? _instance;

    private readonly Dictionary<char, ForbidTreeNode> forbidTree = new();
    private readonly Dictionary<char, int> emptyWordMap = new();

    static ForbidFilter() => Engine.AddResetHandler(() => _instance = null);

    public static ForbidFilter INSTANCE => _instance ??= new ForbidFilter();

    public void Init(IReadOnlyDictionary<int, string> forbidWordTable, IReadOnlyList<string> emptyWordTable)
    {
        InitEmptyWord(emptyWordTable);
        Init(forbidWordTable);
    }

    /// <summary>Replaces the ignorable characters with the one-character entries of the table; repeats are ignored.</summary>
    public void InitEmptyWord(IReadOnlyList<string> emptyWordTable)
    {
        ArgumentNullException.ThrowIfNull(emptyWordTable);
        emptyWordMap.Clear();
        for (var i = 0; i < emptyWordTable.Count; i++)
        {
            var entry = emptyWordTable[i];
            if (entry is { Length: 1 })
                emptyWordMap.TryAdd(entry[0], 1);
        }
    }

    /// <summary>Rebuilds the tree from the table's words (its keys are not used), trimmed and without ignorable characters.</summary>
    public void Init(IReadOnlyDictionary<int, string> forbidWordTable)
    {
        ArgumentNullException.ThrowIfNull(forbidWordTable);
        forbidTree.Clear();
        foreach (var word in forbidWordTable.Values)
        {
            if (word is null)
                continue;
            var letters = RevisionWord(word.Trim());
            if (letters.Length == 0)
                continue;
            if (!forbidTree.TryGetValue(letters[0], out var node))
            {
                node = new ForbidTreeNode();
                forbidTree[letters[0]] = node;
            }
            for (var i = 1; i < letters.Length; i++)
            {
                node.nextForbidNodes ??= new Dictionary<char, ForbidTreeNode>();
                if (!node.nextForbidNodes.TryGetValue(letters[i], out var child))
                {
                    child = new ForbidTreeNode();
                    node.nextForbidNodes[letters[i]] = child;
                }
                node = child;
            }
            node.wholeForbidWord = word;
        }
    }

    /// <summary>Empties the tree; the ignorable characters stay.</summary>
    public void Reset() => forbidTree.Clear();

    public bool CheckForbidWord(string checkWord, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(checkWord);
        for (var start = Math.Max(index, 0); start < checkWord.Length; start++)
        {
            if (MatchAt(checkWord, start, out _) > 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A forbidden word as it appears in <paramref name="checkWord"/> (ignorable characters included):
    /// the first match that cannot be extended, else the last one recorded; <paramref name="forbidWord"/> when none.
    /// </summary>
    public string GetForbidWord(string checkWord, int index = 0, string forbidWord = "")
    {
        ArgumentNullException.ThrowIfNull(checkWord);
        var result = forbidWord;
        for (var start = Math.Max(index, 0); start < checkWord.Length; start++)
        {
            var length = MatchAt(checkWord, start, out var final);
            if (length == 0)
                continue;
            result = checkWord.Substring(start, length);
            if (final)
                return result;
        }
        return result;
    }

    /// <summary>
    /// The text with every forbidden word replaced, in one left-to-right pass over the original text, so
    /// a replacement that itself contains a forbidden word is left alone.
    /// </summary>
    public string ReplaceForbidWord(string checkWord, string replaceWord, bool replaceEveryChar = false)
    {
        ArgumentNullException.ThrowIfNull(checkWord);
        ArgumentNullException.ThrowIfNull(replaceWord);
        StringBuilder? text = null;
        var copied = 0;
        for (var start = 0; start < checkWord.Length;)
        {
            var length = MatchAt(checkWord, start, out _);
            if (length == 0)
            {
                start++;
                continue;
            }
            text ??= new StringBuilder(checkWord.Length);
            text.Append(checkWord, copied, start - copied);
            if (replaceEveryChar)
            {
                for (var i = 0; i < length; i++)
                    text.Append(replaceWord);
            }
            else
                text.Append(replaceWord);
            start += length;
            copied = start;
        }
        if (text is null)
            return checkWord;
        return text.Append(checkWord, copied, checkWord.Length - copied).ToString();
    }

    public bool IsEmptyWord(char word) => emptyWordMap.ContainsKey(word);

    private string RevisionWord(string word)
    {
        if (emptyWordMap.Count == 0)
            return word;
        var letters = new StringBuilder(word.Length);
        foreach (var c in word)
        {
            if (!IsEmptyWord(c))
                letters.Append(c);
        }
        return letters.ToString();
    }

    /// <summary>
    /// The length of the match starting at <paramref name="start"/>: up to a word end that cannot be
    /// extended (<paramref name="final"/>), else up to the last word end passed; 0 for none.
    /// </summary>
    private int MatchAt(string text, int start, out bool final)
    {
        final = false;
        if (!forbidTree.TryGetValue(text[start], out var node))
            return 0;
        if (node.IsLeaf)
        {
            final = true;
            return 1;
        }
        var matched = node.EndsWord ? 1 : 0;
        for (var k = start + 1; k < text.Length; k++)
        {
            if (IsEmptyWord(text[k]))
                continue;
            if (!node.nextForbidNodes!.TryGetValue(text[k], out var child))
                break;
            node = child;
            if (node.IsLeaf)
            {
                final = true;
                return k - start + 1;
            }
            if (node.EndsWord)
                matched = k - start + 1;
        }
        return matched;
    }

    /// <summary>A character of the tree; the node where a forbidden word ends holds the word as given.</summary>
    public sealed class ForbidTreeNode
    {
        public Dictionary<char, ForbidTreeNode>? nextForbidNodes;
        public string wholeForbidWord = "";

        internal bool IsLeaf => nextForbidNodes is null;

        internal bool EndsWord => wholeForbidWord.Length > 0;
    }
}
