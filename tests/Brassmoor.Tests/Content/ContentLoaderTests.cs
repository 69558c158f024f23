/*
 * Tests how the loader turns a content folder into linked assets: its named steps, the references
 * between assets and the defaults for omitted fields.
 */
namespace Brassmoor.Tests.Content;

public class ContentLoaderTests
{
    [Fact]
    public void TheLoaderWorksInNamedStepsAndHandsOutTheContentOnlyAtTheEnd()
    {
        var loader = new ContentLoader(ContentLocator.Find());
        // ToList collects the steps without running them; each one's work is a delegate that the
        // loop calls in order.
        var steps = loader.Steps().ToList();
        Assert.All(steps, s => Assert.False(string.IsNullOrWhiteSpace(s.Name)));
        foreach (var (_, run) in steps.SkipLast(1))
        {
            run();
            // Reading Result must throw after each step but the last, so half-linked content
            // cannot be used by mistake.
            Assert.Throws<InvalidOperationException>(() => loader.Result);
        }
        steps[^1].Run();
        Assert.NotEmpty(loader.Result.AllWeapons);
    }

    [Fact]
    public void ReferencesBecomeTheAssetsTheyName()
    {
        var content = ContentLoader.Load(ContentLocator.Find());
        Assert.All(content.AllHats, h => Assert.Contains(h.HatAbility!, content.AllAbilities));
        var sheriff = content.SheriffSetup!;
        Assert.Contains(sheriff.Weapon!, content.AllWeapons);
        Assert.Equal(Scriptable_Cosmetic.CosmeticKindSetting.Body, sheriff.Body!.Kind);
        // An item listed twice would make the distinct count smaller.
        Assert.Equal(content.AllItems.Count, content.AllItems.Distinct().Count());
        Assert.Equal("Available weapons:\n\nRevolver - ", content.Item_RandomCommonWeaponReference!.BaseDescriptionString(content, 0));
    }

    [Fact]
    public void OptionalFieldsTakeTheirDefaults()
    {
        using var fixture = new ContentFolderFixture();
        // The fields are removed rather than set to null, so this covers absent fields, one in a
        // list element and one in a single object.
        fixture.Edit(ContentFiles.Traits, n => n[0]!.AsObject().Remove("Multiplier"));
        fixture.Edit(ContentFiles.Colors, n => n.AsObject().Remove("EpicColor"));
        var content = ContentLoader.Load(fixture.Folder);
        Assert.Equal(1.1f, content.AllTraits[0].Multiplier);
        Assert.Equal(ItemColors.Default.EpicColor, content.Colors.EpicColor);
    }
}
