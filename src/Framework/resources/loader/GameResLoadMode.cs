/// <summary>How the loader reaches assets; <see cref="None"/> stands for the actual mode, which is always <see cref="Release"/>.</summary>
public enum GameResLoadMode
{
    None = 0,
    Direct = 1,
    LocalSimulation = 2,
    Release = 3,
}
