/*
 * Drives fights and menus through the input layer to check which pad buttons and keys act, how
 * bindings change, and how they survive a restart. Most strike tests go through StrikesThug, which
 * places a thug in reach, queues one press on the world's input and steps until the blow has had
 * time to land. Binding tests change KeyBindings.Current and then either strike with the result or
 * reopen the same profile folder. The rest cover stick thresholds, the tutorial hint and the
 * gamepad status line.
 */
using Halvorin.Desktop.Window;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Controls;

/// <summary>The pad and the keys in a fight: which buttons strike, a rebound key, Start pausing.</summary>
public sealed class PadAndKeyTests
{
    /// <summary>A thug in reach on <paramref name="side"/>; true when one press of <paramref name="press"/> cut it down.</summary>
    private static bool StrikesThug(Fight fight, int side, Action<InputState> press)
    {
        // The thug must stand there before the press is queued, as the strike needs a target. A
        // false result means that it was still not dead after ten steps.
        var thug = fight.Spawn(side, '1', 2.4f);
        press(fight.World.Input);
        fight.Step(10);
        return thug.state == Npc.States.Dead;
    }

    [Theory]
    [InlineData(PadButton.FaceLeft, -1)]
    [InlineData(PadButton.FaceRight, 1)]
    [InlineData(PadButton.DPadLeft, -1)]
    [InlineData(PadButton.DPadRight, 1)]
    [InlineData(PadButton.LeftStickLeft, -1)]
    [InlineData(PadButton.LeftStickRight, 1)]
    [InlineData(PadButton.RightShoulder, 1)]
    [InlineData(PadButton.LeftTrigger, -1)]
    public void APadButtonStrikesItsSide(PadButton button, int side)
    {
        using var fight = new Fight();
        Assert.True(StrikesThug(fight, side, input => input.AddPadPress(button)));
    }

    [Theory]
    [InlineData(PadButton.FaceDown)]
    [InlineData(PadButton.FaceUp)]
    [InlineData(PadButton.DPadUp)]
    public void OtherPadButtonsDoNotStrike(PadButton button)
    {
        using var fight = new Fight();
        Assert.False(StrikesThug(fight, 1, input => input.AddPadPress(button)));
        // A button that does not strike must not act as pause either, so the settings have to stay
        // closed.
        Assert.False(fight.Survival.settingsPop!.isOpen);
    }

    [Fact]
    public void StartPausesTheFight()
    {
        using var fight = new Fight();
        fight.World.Input.AddPadPress(PadButton.Start);
        fight.Step();
        Assert.True(fight.Survival.settingsPop!.isOpen);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void AReboundKeyStrikesAndTheOldOneNoLonger()
    {
        using var fight = new Fight();
        Assert.True(KeyBindings.Current.Set(GameAction.StrikeRight, 0, Key.K));
        Assert.True(StrikesThug(fight, 1, input => input.AddKeyPress(Key.K)));
        // The first thug is already dead, so this new one is the target for both the old key and
        // the remaining one. It has to survive the Right press for the later check to mean
        // anything.
        var thug = fight.Spawn(1, '1', 2.4f);
        fight.World.Input.AddKeyPress(Key.Right);
        fight.Step(10);
        Assert.NotEqual(Npc.States.Dead, thug.state);
        // The action's second key still strikes.
        fight.World.Input.AddKeyPress(Key.D);
        fight.Step(10);
        Assert.Equal(Npc.States.Dead, thug.state);
    }

    [Fact]
    public void AKeyTakenFromAnotherActionLeavesItThere()
    {
        using var fight = new Fight();
        var bindings = KeyBindings.Current;
        // A starts as the second key of StrikeLeft. Binding it here succeeds and empties that
        // slot, so the key drives one action and not two.
        Assert.True(bindings.Set(GameAction.StrikeRight, 1, Key.A));
        Assert.Null(bindings.Get(GameAction.StrikeLeft, 1));
        Assert.Equal(GameAction.StrikeRight, bindings.ActionOf(Key.A));
        Assert.True(StrikesThug(fight, 1, input => input.AddKeyPress(Key.A)));
        // Escape stays the way out.
        Assert.False(bindings.Set(GameAction.StrikeLeft, 0, Key.Escape));
        // The first Pause slot refuses a new key, while its second slot can be changed, as the
        // storage test below does by clearing it.
        Assert.False(bindings.Set(GameAction.Pause, 0, Key.Q));
    }

    [Fact]
    public void BindingsAreStoredInTheProfileAndRestoredAtStart()
    {
        using var temp = new TempFolder();
        using (var game = new TestGame(temp.Path, desktop: true))
        {
            KeyBindings.Current.Set(GameAction.StrikeLeft, 0, Key.J);
            // Null clears the slot. The cleared state has to be stored as such, or the next start
            // would bring back the default P.
            KeyBindings.Current.Set(GameAction.Pause, 1, null);
        }
        using (var again = new TestGame(temp.Path, desktop: true))
        {
            Assert.Equal(Key.J, KeyBindings.Current.Get(GameAction.StrikeLeft, 0));
            Assert.Equal(Key.A, KeyBindings.Current.Get(GameAction.StrikeLeft, 1));
            Assert.Null(KeyBindings.Current.Get(GameAction.Pause, 1));
            // The reset must reach the profile as well as memory, because the third game reads the
            // same folder and expects the defaults Left and P.
            KeyBindings.Current.ResetToDefaults();
        }
        using var third = new TestGame(temp.Path, desktop: true);
        Assert.Equal(Key.Left, KeyBindings.Current.Get(GameAction.StrikeLeft, 0));
        Assert.Equal(Key.P, KeyBindings.Current.Get(GameAction.Pause, 1));
    }

    [Fact]
    public void TheTutorialHintNamesTheReboundKey()
    {
        using var game = new TestGame();
        // Bound before the scene opens, so the hints are built with L. The left hint keeps its
        // arrow, which shows that each hint reads its own action.
        KeyBindings.Current.Set(GameAction.StrikeRight, 0, Key.L);
        Halvorin.Game.Scenes.SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.StepFrames(2);
        // Both labels are called "Text", so the parent's name is what tells them apart. Single
        // fails if the scene holds none or several.
        string Hint(string name) => game.Host.World.FindAll<Halvorin.Engine.UI.TextLabel>(includeInactive: true)
            .Single(l => l.Name == "Text" && l.GameObject.Parent?.Name == name).Text;
        Assert.Equal("Click right or press L", Hint("TapRight"));
        Assert.Equal("Click left or press ←", Hint("TapLeft"));
    }

    /// <summary>
    /// Pressing and letting go use different thresholds: from rest 0.59 is too little and 0.6 is
    /// enough, but a stick already pushed still counts at 0.4 and lets go at 0.35. A stick
    /// trembling around 0.6 therefore does not give a string of presses.
    /// </summary>
    [Theory]
    [InlineData(false, 0.59f, false)]
    [InlineData(false, 0.6f, true)]
    [InlineData(true, 0.4f, true)]
    [InlineData(true, 0.35f, false)]
    [InlineData(true, -1f, false)]
    public void AStickCountsAsPushedPastTheMiddleAndLetsGoOnlyWellBelowIt(bool was, float amount, bool pushed) =>
        Assert.Equal(pushed, GamepadReader.Pushed(was, amount));

    private sealed class TwoPads : IGamepads
    {
        public IReadOnlyList<string> Connected => ["Pad One", "[b]Pad Two[/b]"];
    }

    [Fact]
    public void TheControlsPageNamesTheConnectedPadsAsPlainText()
    {
        using var game = new TestGame();
        game.Host.StepFrames(2);
        var menu = game.Host.World.FindAll<SettingsMenu>(includeInactive: true).Single();
        menu.Open();
        menu.ShowPage(1);
        game.Host.Step();
        Assert.Equal("No gamepad connected", menu.controls!.padStatus!.Text);
        Gamepads.Current = new TwoPads();
        // The page is already open when the pads appear, so it is given 31 frames to notice them
        // by itself.
        game.Host.StepFrames(31);
        Assert.Equal("Gamepad connected: Pad One, [b]Pad Two[/b]", menu.controls.padStatus.Text);
        // The second name contains markup on purpose. With rich text off, its brackets show as
        // typed and a device name cannot style the label.
        Assert.False(menu.controls.padStatus.RichText);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Back")]
    [InlineData("banana")]
    [InlineData("7")]
    public void AStoredKeyThatCannotBeBoundLeavesTheSlotEmpty(string stored)
    {
        using var game = new TestGame();
        PlayerPrefs.SetString(KeyBindings.PrefKey(GameAction.StrikeRight, 0), stored);
        // Dropping the registered instance makes the next use of Current read the preferences
        // again, this time with the bad value. The second slot must still load its default D.
        game.Host.World.Context.Registry.Set<KeyBindings>(null);
        Assert.Null(KeyBindings.Current.Get(GameAction.StrikeRight, 0));
        Assert.Equal(Key.D, KeyBindings.Current.Get(GameAction.StrikeRight, 1));
    }
}
