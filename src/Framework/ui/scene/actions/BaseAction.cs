/// <summary>A reusable navigation action asset, played on a target object with a text parameter.</summary>
public class BaseAction : DataAsset
{
    public virtual void Play(SceneObject target, string param)
    {
    }
}
