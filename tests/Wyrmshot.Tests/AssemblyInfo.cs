// Game classes keep their shared state in statics, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Wyrmshot.Tests
{
    static class TestAssembly
    {
        /// <summary>
        /// The game's assemblies and tables are handed over as the game does at start (tests that paint a picture
        /// before any host starts need the levels table too), then the tests' own components and statics join them.
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Register()
        {
            Bootstrap.RegisterAssemblies();
            TestHost.AddAssembly(typeof(TestAssembly).Assembly);
        }
    }
}
