using System.Text.RegularExpressions;

namespace QuorvaneUI;

/// <summary>
/// Parses custom tags out of a text: "name=value" right after the name, then name=value parameters,
/// closed by "/>" or by ">" … "&lt;/name&gt;". Tags inside a tag's content become its sub-tags. The walk is a
/// loop, so a text with very many tags cannot exhaust the stack.
/// </summary>
public sealed partial class TagGenerator
{
    private static readonly Regex TagOpen = new(@"<([\w]+)(=([^/> ]+))?", RegexOptions.CultureInvariant);
    private static readonly Regex TagClose = new("(>)|(/>)", RegexOptions.CultureInvariant);
    private static readonly Regex Parameter = new(@"\G[ ]*([\w]+)=", RegexOptions.CultureInvariant);
    private static readonly Regex OpenOrEnd = new(@"<([\w]+)(=(.*?) )?|</([\w]+)>", RegexOptions.CultureInvariant);

    private string _text = "";

    /// <summary>The top-level tags of the last parse.</summary>
    public List<TagInfo> resutTags = new();

    /// <summary>The top-level tags of <paramref name="text"/>; a malformed tag raises a <see cref="FormatException"/>.</summary>
    public List<TagInfo> FetchTagsV2(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        resutTags = new List<TagInfo>();
        Parse();
        return resutTags;
    }

    /// <summary>Parses into <paramref name="tags"/>, swallowing parse errors; true when the list holds a tag.</summary>
    public bool FetchTagsV2(string text, List<TagInfo> tags)
    {
        ArgumentNullException.ThrowIfNull(tags);
        _text = text ?? "";
        resutTags = tags;
        try
        {
            Parse();
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            QVDebug.LogWarning("Tags not parsed: " + e.Message);
        }
        return tags.Count > 0;
    }

    private void Parse()
    {
        var from = 0;
        TagInfo? current = null;
        var inContent = false;
        while (true)
        {
            if (!inContent)
            {
                var open = TagOpen.Match(_text, from);
                if (!open.Success)
                    return;
                (inContent, from, current) = Begin(open, open.Groups[1].Value, open.Groups[3], current);
                continue;
            }
            var next = OpenOrEnd.Match(_text, from);
            if (!next.Success)
                throw new FormatException("Can not find tag end!");
            if (next.Groups[1].Success)
            {
                (inContent, from, current) = Begin(next, next.Groups[1].Value, next.Groups[3], current);
                continue;
            }
            var owner = current!;
            var endName = next.Groups[4].Value;
            if (endName != owner.tagName)
                throw new FormatException("Tag Name does not match. start with " + owner.tagName + ",but end with " + endName);
            owner.content = _text.Substring(owner.contentOffset, next.Index - owner.contentOffset);
            owner.length = next.Index + next.Length - owner.globalCharIndex;
            current = owner.parent;
            from = next.Index + next.Length;
            inContent = current is { isEnd: false };
        }
    }

    /// <summary>Begins a tag at <paramref name="match"/>; returns where and how the walk goes on.</summary>
    private (bool InContent, int From, TagInfo? Current) Begin(Match match, string name, Group value, TagInfo? parent)
    {
        var tag = new TagInfo
        {
            tagName = name,
            tagValue = value.Success ? UrlEncoding.Unescape(value.Value) : null,
            localStartCharIndex = match.Index - (parent?.contentOffset ?? 0),
        };
        var closeFrom = DecodeParameters(tag, match.Index + match.Length);
        if (parent is null)
            resutTags.Add(tag);
        else
            parent.AddChild(tag);
        var close = TagClose.Match(_text, closeFrom);
        if (!close.Success)
            throw new FormatException("Formate error:" + _text);
        tag.isEnd = close.Groups[2].Success;
        tag.contentOffset = close.Index + close.Length;
        if (!tag.isEnd)
            return (true, tag.contentOffset, tag);
        tag.length = tag.contentOffset - tag.globalCharIndex;
        return (parent is { isEnd: false }, tag.contentOffset, parent);
    }

    /// <summary>Reads name=value pairs from <paramref name="from"/>; returns where decoding stopped.</summary>
    private int DecodeParameters(TagInfo tag, int from)
    {
        while (true)
        {
            var match = Parameter.Match(_text, from);
            if (!match.Success)
                return from;
            var valueStart = match.Index + match.Length;
            var end = ValueEnd(valueStart);
            if (end < 0)
                return from;
            tag.parameters.Add(match.Groups[1].Value.Trim(), _text[valueStart..end].Trim(' ', '"'));
            from = end;
        }
    }

    /// <summary>The end of a parameter value: a space, "&gt;" or "/&gt;" outside double quotes; -1 at the end of the text.</summary>
    private int ValueEnd(int start)
    {
        var quoted = false;
        for (var i = start; i < _text.Length; i++)
        {
            var c = _text[i];
            if (c == '"')
                quoted = !quoted;
            else if (!quoted && (c == ' ' || c == '>' || (c == '/' && i + 1 < _text.Length && _text[i + 1] == '>')))
                return i;
        }
        return -1;
    }
}
