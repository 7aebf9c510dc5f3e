namespace GameEngine.Tests.platform.settings;

/// <summary>A fact that is skipped, saying why, when this process cannot mark files immutable (<see cref="ImmutableFile"/>).</summary>
public sealed class ImmutableFileFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Possible = new(ImmutableFile.CanBeMade);

    public ImmutableFileFactAttribute()
    {
        if (!Possible.Value)
            Skip = "Files cannot be marked immutable here (chattr +i needs root on ext4, xfs or btrfs).";
    }
}
