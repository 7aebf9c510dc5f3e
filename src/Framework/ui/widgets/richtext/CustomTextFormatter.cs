using System.Globalization;
using System.Text;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>Replaces registered tags by the texts their formatters return; unregistered tags stay in the text as written.</summary>
public sealed class CustomTextFormatter
{
    /// <summary>Turns one tag into the text that stands in for it.</summary>
    public delegate string TagFormatter(TagInfo tag);

    /// <summary>Formatters per tag name, in the order they were added.</summary>
    public readonly Dictionary<string, List<TagFormatter>> formatters = new();

    public void AddTagFormatter(string tagName, TagFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(tagName);
        ArgumentNullException.ThrowIfNull(formatter);
        if (!formatters.TryGetValue(tagName, out var list))
            formatters[tagName] = list = new List<TagFormatter>();
        list.Add(formatter);
    }

    /// <summary>The formatted text; the registered top-level tags are appended to <paramref name="outTags"/>. Parse errors pass out.</summary>
    public string Format(string text, List<TagInfo>? outTags)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<'))
            return text;
        var tags = new TagGenerator().FetchTagsV2(text);
        FilteUnusedTags(tags);
        outTags?.AddRange(tags);
        return tags.Count == 0 ? text : FormatByTags(text, tags);
    }

    /// <summary>Removes tags without formatters, lifting their sub-tags into their place in order.</summary>
    public void FilteUnusedTags(List<TagInfo> tags) => Filter(tags, null);

    private void Filter(List<TagInfo> tags, TagInfo? owner)
    {
        var i = 0;
        while (i < tags.Count)
        {
            var tag = tags[i];
            if (formatters.ContainsKey(tag.tagName))
            {
                Filter(tag.subTags, tag);
                i++;
                continue;
            }
            tags.RemoveAt(i);
            for (var k = tag.subTags.Count - 1; k >= 0; k--)
            {
                var sub = tag.subTags[k];
                var global = sub.globalCharIndex;
                tag.RemoveChild(sub);
                sub.localStartCharIndex = global - (owner?.contentOffset ?? 0);
                sub.parent = owner;
                tags.Insert(i, sub);
            }
        }
    }

    /// <summary>The raw text with every tag replaced by its formatters' output and its formatted content.</summary>
    public string FormatByTags(string rawText, List<TagInfo>? tags)
    {
        if (tags is null || tags.Count == 0)
            return rawText;
        var output = new StringBuilder(rawText.Length);
        var start = 0;
        foreach (var tag in tags)
        {
            var tagStart = Math.Clamp(tag.localStartCharIndex, start, rawText.Length);
            output.Append(rawText, start, tagStart - start);
            start = tagStart;
            tag.formatedPositionIndex = output.Length;
            var own = new StringBuilder();
            if (formatters.TryGetValue(tag.tagName, out var list))
            {
                foreach (var formatter in list)
                    own.Append(formatter(tag));
            }
            if (!string.IsNullOrEmpty(tag.content))
                own.Append(FormatByTags(tag.content, tag.subTags));
            tag.formatedContent = own.ToString();
            output.Append(tag.formatedContent);
            start = Math.Min(start + tag.length, rawText.Length);
        }
        output.Append(rawText, start, rawText.Length - start);
        return output.ToString();
    }

    /// <summary>An invisible placeholder glyph as tall as the tag's height and of its width-to-height ratio; "" without a height.</summary>
    public static string QuadGenerater(TagInfo tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var height = tag.height;
        if (!(height > 0))
            return "";
        var ratio = tag.width / height;
        if (!(ratio > 0))
            ratio = 1;
        return string.Format(CultureInfo.InvariantCulture, "<quad size={0} width={1}/>", height, ratio);
    }
}
