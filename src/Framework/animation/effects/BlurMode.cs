/// <summary>When a <see cref="UIBlurEffect"/> blurs: once after start, once per enable, or every frame.</summary>
public enum BlurMode
{
    Awake = 0,
    Enable = 1,
    Runtime = 2,
}
