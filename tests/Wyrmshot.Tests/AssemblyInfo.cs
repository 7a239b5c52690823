// Game classes keep their shared state in statics, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Wyrmshot.Tests
{
    static class TestAssembly
    {
        /// <summary>The tests' own components and statics join the game's before any test runs.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Register() => TestHost.AddAssembly(typeof(TestAssembly).Assembly);
    }
}
