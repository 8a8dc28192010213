using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

public sealed class PhysicsCodeAheadTests
{
    [Fact]
    public async Task EveryMethodOfThePhysicsLibraryCompilesAheadWithoutFault()
    {
        // A library version with a method that cannot be compiled on its own would stop the compiling there.
        await PhysicsCodeAhead.Start();
    }
}
