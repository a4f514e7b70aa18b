using Xunit;

// The engine keeps one current world per process, so tests that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kordel.Tests
{
    internal static class LoopbackOnlyRun
    {
        // Tests reach loopback servers only, whatever address the game's settings name.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Init() => Kordel.Engine.EngineServices.LoopbackOnly = true;
    }
}
