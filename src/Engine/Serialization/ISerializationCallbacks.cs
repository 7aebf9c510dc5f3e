namespace GameEngine;

/// <summary>Lets a component, data asset or plain serialised type prepare its fields before they are saved or copied, and rebuild derived state after they are set.</summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
