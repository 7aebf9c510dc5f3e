using System.Globalization;

namespace GameEngine;

/// <summary>
/// A scene object's name once it has been given a numbered one: a prefix and a number whose text is made only
/// when the name is read, or a plain name. Kept by the object from then on, so renaming it again and again (the
/// rows of a recycling list) allocates nothing.
/// </summary>
internal sealed class ObjectName
{
    private string _prefix;
    private int _number;
    private bool _numbered;
    private string? _text;

    public ObjectName(string prefix, int number)
    {
        _prefix = prefix;
        _number = number;
        _numbered = true;
    }

    public string Text => _numbered ? _text ??= string.Concat(_prefix, _number.ToString(CultureInfo.InvariantCulture)) : _prefix;

    public void SetNumbered(string prefix, int number)
    {
        if (_numbered && number == _number && ReferenceEquals(prefix, _prefix))
            return;
        _prefix = prefix;
        _number = number;
        _numbered = true;
        _text = null;
    }

    public void SetPlain(string name)
    {
        _prefix = name;
        _numbered = false;
        _text = null;
    }
}
