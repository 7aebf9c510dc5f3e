/// <summary>A named set of weighted engine events; firing it invokes one picked at random.</summary>
[Serializable]
public sealed class UIRandomEvent
{
    public string eventName = string.Empty;
    [Serialized] private List<UIRandomEventItem> _eventList = new();
    private int _totalWeight = -1;

    public List<UIRandomEventItem> eventList => _eventList;

    /// <summary>The sum of the weights, computed on first use and kept.</summary>
    public int totalWeight
    {
        get
        {
            if (_totalWeight < 0)
            {
                var total = 0;
                for (var i = 0; i < _eventList.Count; i++)
                    total += _eventList[i].weight;
                _totalWeight = Math.Max(total, 0);
            }
            return _totalWeight;
        }
    }

    /// <summary>
    /// An item with chance proportional to its weight (weight 0: never), or any item alike when no
    /// weight is positive; null for an empty set. Draws come from the calling thread's generator.
    /// </summary>
    public UIRandomEventItem? RandomEvent()
    {
        if (_eventList.Count == 0)
            return null;
        var total = totalWeight;
        if (total <= 0)
            return _eventList[RandomExtensions.INSTANCE.Next(0, _eventList.Count)];
        var r = RandomExtensions.INSTANCE.Next(total);
        var sum = 0;
        for (var i = 0; i < _eventList.Count; i++)
        {
            sum += _eventList[i].weight;
            if (sum > r)
                return _eventList[i];
        }
        return null;
    }

    public void FireRandomEvent() => RandomEvent()?.FireEvent();
}
