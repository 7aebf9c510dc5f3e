namespace GameEngine;

/// <summary>The result of handing supplementary metadata to <see cref="ScriptRuntime"/>.</summary>
public enum LoadImageErrorCode
{
    OK,
    BadImageFormat,
    NotImplemented,
    AotAssemblyNotFound,
    HomologousImageAlreadyLoaded,
    InvalidHomologousMode,
}
