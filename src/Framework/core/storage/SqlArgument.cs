/// <summary>A named value bound to a statement of the store.</summary>
internal readonly record struct SqlArgument(string Name, object Value);
