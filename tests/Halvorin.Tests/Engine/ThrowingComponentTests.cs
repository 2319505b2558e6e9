using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class ThrowingComponentTests
{
    private sealed class Faulty : Component
    {
        public string FailIn = "";
        public int Updates;

        protected override void Start() => Fail("Start");

        protected override void Update()
        {
            Fail("Update");
            Updates++;
        }

        protected override void LateUpdate() => Fail("LateUpdate");

        private void Fail(string hook)
        {
            if (hook == FailIn)
                throw new InvalidOperationException("broken " + hook);
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void AThrowingComponentIsLoggedWithItsObjectAndSwitchedOffAndTheFrameGoesOn(string hook)
    {
        var world = new GameWorld();
        var logged = new List<string>();
        world.Context.Log.ExceptionLogged += (what, _) => logged.Add(what);
        var faulty = new GameObject("Lantern").AddComponent<Faulty>();
        faulty.FailIn = hook;
        var other = new GameObject("Bystander").AddComponent<Counter>();

        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);

        Assert.Equal([$"{hook} of Faulty on Lantern failed and was switched off"], logged);
        Assert.False(faulty.Enabled);
        Assert.Equal(3, other.Updates);
        Assert.Contains(world.Context.Log.RecentLines, l => l.Contains("broken " + hook, StringComparison.Ordinal));
    }

    [Fact]
    public void ATestGameFailsItsTestWhenTheGameLogsAnException()
    {
        var game = new TestGame();
        new GameObject("Lantern").AddComponent<Faulty>().FailIn = "Update";
        game.Host.Step();
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(game.Dispose);
        Assert.Contains("Update of Faulty on Lantern failed and was switched off", failure.Message);
    }
}
