namespace Framework.Tests.facade.commands;

/// <summary>
/// Every command of the table, run at the right target and at four wrong ones: a key nothing is registered under,
/// the invalid keys 0 and "", a registered component of another kind on the target's own object, and index 3 of a
/// <see cref="CacheObject"/> with two listed items whose own component is that other component. A wrong target gets
/// no effect, the default result, no log and no new component; a command on the scene object acts through any
/// component of it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ObjectCacheCommandTableTests : IDisposable
{
    public enum Way
    {
        Right,
        MissingKey,
        ZeroKey,
        EmptyKey,
        OtherKind,
        BeyondListedItems,
    }

    private readonly CommandTarget _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string, Way> Cases()
    {
        var cases = new TheoryData<string, Way>();
        foreach (var name in CommandRows.All.Keys)
        {
            foreach (var way in Enum.GetValues<Way>())
                cases.Add(name, way);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_command_drives_its_target_and_leaves_a_missing_or_other_target_alone(string command, Way way)
    {
        var row = CommandRows.All[command];
        var right = _t.Right = row.Prepare(_t);
        var other = row.OtherKind?.Invoke(right) ?? right.SceneObject.Transform;
        var registrar = CommandTarget.Registrar(other);
        _t.Host.Step();
        var (key, index) = Address(way, right, other, registrar);
        var components = CommandTarget.ComponentCount();
        var logged = _t.Log.Entries.Count;

        var result = _t.Settle(row.Run(key, index, _t));

        if (way == Way.Right || (row.BySceneObject && way is Way.OtherKind or Way.BeyondListedItems))
        {
            Assert.True(row.Acted(_t, result), command + " did not act on its target.");
            return;
        }
        Assert.Equal(components, CommandTarget.ComponentCount());
        Assert.Equal(logged, _t.Log.Entries.Count);
        Assert.Equal(row.Default, result);
        Assert.True(row.WhenMissing?.Invoke(_t) ?? true);
        Assert.False(row.Acted(_t, result), command + " acted on a missing or other target.");
    }

    private (ObjectCacheKey Key, int Index) Address(Way way, Component right, Component other, CacheObject registrar)
    {
        // The right component stays reachable under a key of its own, so a wrong address cannot find it by accident.
        ObjectCache.Regist(99, right, false);
        switch (way)
        {
            case Way.Right:
                ObjectCache.Regist(CommandTarget.Key, right, false);
                _t.Reached = right;
                return (CommandTarget.Key, 0);
            case Way.MissingKey:
                return (CommandTarget.Key, 0);
            case Way.ZeroKey:
                return (0, 0);
            case Way.EmptyKey:
                return ("", 0);
            case Way.OtherKind:
                ObjectCache.Regist(CommandTarget.Key, other, false);
                _t.Reached = other;
                return (CommandTarget.Key, 0);
            default:
                ObjectCache.Regist(CommandTarget.Key, registrar, false);
                _t.Reached = other;
                return (CommandTarget.Key, 3);
        }
    }
}
