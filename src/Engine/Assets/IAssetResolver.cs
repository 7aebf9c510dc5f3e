namespace GameEngine;

/// <summary>Turns an asset path written in a document into a loaded asset; null when the path is not its own or not found.</summary>
public interface IAssetResolver
{
    Asset? Resolve(string path, Type type);
}
