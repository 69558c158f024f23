/*
 * Checks the fade first as a plain function of age, then on live texts as frames go by. A cowboy
 * draws its texts from a fixed pool, while a treasure has a single component that refuses a new
 * text until the old one has gone.
 */
namespace Brassmoor.Tests.Combat;

/// <summary>The texts over cowboys and treasures: a 2 s life, rising, fading over the last second, and a full pool drops new ones.</summary>
public sealed class FloatingTextTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(1.9f, 0.1f)]
    public void A_text_fades_only_in_its_last_second(float age, float alpha) =>
        Assert.Equal(alpha, Global_FloatingText.AlphaAt(age), 3);

    [Fact]
    public void A_cowboys_texts_rise_for_two_seconds_and_a_full_pool_drops_the_next()
    {
        var f = new DuelFixture();
        var c = f.Player(Vector3.Zero, new Vector3(0, 0, 5));
        c.DEBUGForceFighting = true;
        // Numbers 0 to size − 1 fill the pool, so the text numbered with the pool's size is the
        // first to be dropped.
        for (int i = 0; i < AI_Combat.FloatingTextPoolSize + 2; i++) c.CreateFloatingText("t" + i, false, false);
        var texts = c.DamageFloatingTexts;
        Assert.All(texts, t => Assert.True(t.Busy));
        Assert.DoesNotContain(texts, t => t.Text == "t" + AI_Combat.FloatingTextPoolSize);
        float startY = texts[0].Position.Y;
        f.RunFor(1.5f);
        Assert.All(texts, t => Assert.True(t.Busy));
        Assert.InRange(texts[0].Alpha, 0.45f, 0.55f);
        float risen = startY + 1.5f * Global_FloatingText.RiseSpeed;
        Assert.InRange(texts[0].Position.Y, risen - 0.05f, risen + 0.05f);
        // With the 1.5 s already run this makes 2.1 s, just past a text's life, so the pool is
        // free again.
        f.RunFor(0.6f);
        Assert.All(texts, t => Assert.False(t.Busy));
        c.CreateFloatingText("again", true, true);
        Assert.Contains(texts, t => t.Busy && t.Text == "again" && t.Colour == AI_Combat.PositiveTextColour);
    }

    [Fact]
    public void A_treasures_text_shows_once_at_a_time_in_the_positive_colour()
    {
        var f = new DuelFixture();
        var obj = f.Game.Scene.Create("Chest");
        var text = obj.AddComponent(new Global_FloatingText());
        f.Test.Frame();
        text.CreateText("+50 Gold", true, true);
        // The first text is still busy, so this call must leave it unchanged.
        text.CreateText("+9 Gold", true, true);
        Assert.Equal("+50 Gold", text.Text);
        Assert.Equal(AI_Combat.PositiveTextColour, text.Colour);
        Assert.Contains(text, Global_FloatingText.Live(f.Game));
        f.RunFor(2.1f);
        Assert.False(text.Busy);
    }
}
