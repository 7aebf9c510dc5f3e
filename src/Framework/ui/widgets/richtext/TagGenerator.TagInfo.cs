using System.Globalization;
using GameEngine.UI;

namespace QuorvaneUI;

public sealed partial class TagGenerator
{
    /// <summary>One parsed tag: where it stood, what it held, and where its replacement landed in the formatted text.</summary>
    public sealed class TagInfo
    {
        public string tagName = "";
        public string? tagValue;
        /// <summary>Index of the "&lt;": in the whole text for a top-level tag, else within the parent's content.</summary>
        public int localStartCharIndex;
        public int length;
        public int contentOffset;
        public string? content;
        public string formatedContent = "";
        public int formatedPositionIndex = -1;
        public bool quad;
        public List<TagInfo> subTags = new();
        public Dictionary<string, string> parameters = new();
        public TagInfo? parent;
        public bool isEnd;

        /// <summary>Index of the "&lt;" in the whole text.</summary>
        public int globalCharIndex => parent is null ? localStartCharIndex : parent.contentOffset + localStartCharIndex;

        public string text
        {
            get => GetValue("text") ?? "";
            set => parameters["text"] = value ?? "";
        }

        public float width
        {
            get => Number("width");
            set => SetValue("width", value);
        }

        public float height
        {
            get => Number("height");
            set => SetValue("height", value);
        }

        public void AddChild(TagInfo child)
        {
            ArgumentNullException.ThrowIfNull(child);
            subTags.Add(child);
            child.parent = this;
        }

        public void RemoveChild(TagInfo child)
        {
            ArgumentNullException.ThrowIfNull(child);
            subTags.Remove(child);
            child.parent = null;
        }

        public string? GetValue(string key) => parameters.GetValueOrDefault(key);

        public string? TryGet(string key) => GetValue(key);

        /// <summary>Stores the value's invariant text form (floats in their shortest form), adding or replacing.</summary>
        public void SetValue(string key, object value) =>
            parameters[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

        // A size that is not finite, below zero or past what a rich-text tag may ask for counts as not given.
        private float Number(string key) =>
            GetValue(key) is { } raw && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            && RichTextLimits.IsSaneSize(number) ? number : 0f;
    }
}
