/*
 * Checks that 2D physics settings changed through the static Engine.Physics2D under one
 * HeadlessHost do not carry over to the next host, made after the first is disposed.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

public class PhysicsSettingsTests
{
    [Fact]
    public void A_new_host_starts_from_the_default_2D_physics_settings()
    {
        using (new HeadlessHost())
        {
            Engine.Physics2D.QueriesHitTriggers = false;
            Engine.Physics2D.IgnoreLayerCollision(8, 9);
        }

        using var host = new HeadlessHost();

        Assert.True(Engine.Physics2D.QueriesHitTriggers);
        Assert.False(Engine.Physics2D.GetIgnoreLayerCollision(8, 9));
    }
}
