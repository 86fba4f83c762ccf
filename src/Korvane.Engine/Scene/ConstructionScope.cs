/*
 * Pairs a BeginConstruction with its EndConstruction on disposal; a default scope does nothing.
 */
namespace Korvane.Engine.Scene;

public readonly struct ConstructionScope : IDisposable
{
    private readonly EngineRuntime m_runtime;

    internal ConstructionScope(EngineRuntime runtime) => m_runtime = runtime;

    public void Dispose() => m_runtime?.EndConstruction();
}
