using System.Numerics;

namespace GameEngine.Tests.serialization;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Slot
{
    public string Label = string.Empty;
    public Vector2 Offset;
    public Holder? Owner;
}

[Serializable]
public struct Limits
{
    public int Min;
    public int Max;
}

/// <summary>A component with a saved member of every supported kind.</summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public long Big;
    public ulong Huge;
    public float Speed;
    public double Precise;
    public bool Flag;
    public char Letter = 'a';
    public string? Title;
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Extra;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public int[] Numbers = [];
    public List<string> Words = new();
    public List<Slot> Entries = new();
    public Limits Limits;
    public SceneObject? Target;
    public Holder? Peer;
    public Transform? Anchor;
    public EngineObject? Anything;
    public Texture2D? Picture;
    public EngineEvent<int> Clicked = new();
    public Action? NotSaved;
    public readonly int Fixed = 3;
    [NonSerialized] public int Skipped;

    [Serialized] private int _secret;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public List<string> Received { get; } = new();

    public void Take(int value) => Received.Add("take " + value);
}

/// <summary>Records, in Awake, what its fields held when it woke.</summary>
public sealed class Waker : Behaviour, ISerializationCallbacks
{
    public int Value;
    public Waker? Other;

    [NonSerialized] public string SeenInAwake = string.Empty;
    [NonSerialized] public int AfterDeserializeCalls;

    protected override void Awake() => SeenInAwake = $"{Value}:{Other is not null}:{AfterDeserializeCalls}";

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => AfterDeserializeCalls++;
}

/// <summary>Never registered: documents must not reach it although it exists in a loaded assembly.</summary>
public sealed class NotRegistered : Behaviour
{
}

/// <summary>A transform of its own kind, as UI objects have: documents and copies must keep the type.</summary>
public sealed class WideTransform : Transform
{
    public float Width;
}
