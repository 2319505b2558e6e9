using Halvorin.Engine;
using Halvorin.Game.Combat;

namespace Halvorin.Tests.Fighters;

public class ComboManagerTests
{
    private readonly FighterFixture fixture = new();

    private ComboManager Start(int weaponType)
    {
        FighterFixture.Equip(0, i => i.subCategory == weaponType);
        var combo = new GameObject("Combo").AddComponent<ComboManager>();
        fixture.Step();
        return combo;
    }

    [Theory]
    [InlineData(0, "Fist", new[] { 0, 0, 1, 2 })]
    [InlineData(1, "Dagger", new[] { 1, 2, 0, 2 })]
    [InlineData(2, "Sword", new[] { 2, 1, 1, 0 })]
    [InlineData(3, "Axe", new[] { 2, 1, 0, 1 })]
    [InlineData(4, "Polearm", new[] { 0, 0, 2, 1 })]
    public void QuickAttacksWalkTheComboAndStartOver(int weaponType, string type, int[] directions)
    {
        var combo = Start(weaponType);
        Assert.Equal(type + "Idle0", combo.GetIdleString());
        for (int round = 0; round < 2; round++)
        {
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(type + "Attack0_" + k, combo.GetHitString());
                Assert.Equal(directions[k], combo.GetMovementType());
            }
        }
        Assert.Equal("FistAttack0_0", combo.GetHitString("Fist"));
    }

    [Fact]
    public void APauseOfMoreThanTenSecondsRestartsTheCombo()
    {
        var combo = Start(2);
        combo.GetHitString();
        combo.GetHitString();
        fixture.World.Step(10.5f);
        Assert.Equal("SwordAttack0_0", combo.GetHitString());
    }

    [Fact]
    public void AnUnknownWeaponTypeGivesBareNamesAndSideBlows()
    {
        var combo = Start(0);
        var odd = FighterFixture.Category(0).equippedItem;
        odd.subCategory = 7;
        combo.BuildCombo(odd);
        Assert.Equal("Idle0", combo.GetIdleString(odd));
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal("Attack0_" + k, combo.GetHitString());
            Assert.Equal(0, combo.GetMovementType());
        }
    }

    [Fact]
    public void ReactionsNeverRepeatTheVariantJustPlayed()
    {
        var combo = Start(0);
        var first = combo.GetGotHitString(true, 2);
        Assert.Contains(first, new[] { "GotHitSide1", "GotHitSide2" });
        var previous = first;
        for (int i = 0; i < 20; i++)
        {
            var next = combo.GetGotHitString(true, 2);
            Assert.NotEqual(previous, next);
            previous = next;
        }
        var downs = Enumerable.Range(0, 4).Select(_ => combo.GetGotHitString(true, 1)).ToArray();
        Assert.Equal(new[] { "GotHitDown1", "GotHitDown0", "GotHitDown1", "GotHitDown0" }, downs);
    }

    [Theory]
    [InlineData(1, "Side")]
    [InlineData(2, "Side")]
    [InlineData(3, "Up")]
    [InlineData(4, "Down")]
    public void APlayerHitByAThugReactsToThePlaceOfItsAttackInTheCombo(int attacks, string direction)
    {
        var combo = Start(2);
        for (int i = 0; i < attacks; i++)
            combo.GetHitString("Fist");
        Assert.StartsWith("GotHit" + direction, combo.GetGotHitString(true, 0));
    }

    [Fact]
    public void AnEnemyReactsInTheDirectionOfThePlayersLastBlow()
    {
        var combo = Start(2);
        combo.GetHitString();
        Assert.StartsWith("GotHitDown", combo.GetGotHitString(false, 0));
        combo.GetHitString();
        Assert.StartsWith("GotHitUp", combo.GetGotHitString(false, 0));
    }
}
