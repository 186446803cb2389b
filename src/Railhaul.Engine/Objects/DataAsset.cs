namespace Railhaul.Engine.Objects;

/// <summary>
/// Base of data assets: shared configuration objects loaded from data files by resource path.
/// One instance per asset for the whole process, whoever loads it.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Resource path the asset was loaded from ("Vehicles/Car 1"), empty for assets made in code.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Called once after the asset's fields have been filled from data (and for assets made in code, on first use by the engine).</summary>
    protected internal virtual void OnLoaded() { }
}
