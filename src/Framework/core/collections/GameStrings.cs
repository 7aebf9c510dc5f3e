/// <summary>The process-wide table of texts by 1-based id, with the reverse lookup from text to id.</summary>
public static class GameStrings
{
    public static readonly List<string> AllStringList = new();
    public static readonly Dictionary<string, int> AllStringMap = new();

    static GameStrings() => Engine.AddResetHandler(Clear);

    public static int Count { get; private set; }

    /// <summary>Replaces the table: entry i of <paramref name="tStrings"/> (from 0) gets id i + 1.</summary>
    public static void Initialize(IReadOnlyList<string> tStrings)
    {
        ArgumentNullException.ThrowIfNull(tStrings);
        Clear();
        Count = tStrings.Count;
        for (var id = 1; id <= Count; id++)
        {
            var text = tStrings[id - 1];
            AllStringList.Add(text);
            AllStringMap[text] = id;
        }
    }

    /// <summary>The text of <paramref name="index"/>; empty outside 1 to <see cref="Count"/>.</summary>
    public static string Get(int index) => index <= 0 || index > Count ? "" : AllStringList[index - 1];

    /// <summary>The id of <paramref name="str"/>; 0 for an empty or unknown text.</summary>
    public static int GetId(string? str) => string.IsNullOrEmpty(str) ? 0 : AllStringMap.GetValueOrDefault(str);

    private static void Clear()
    {
        AllStringList.Clear();
        AllStringMap.Clear();
        Count = 0;
    }
}
