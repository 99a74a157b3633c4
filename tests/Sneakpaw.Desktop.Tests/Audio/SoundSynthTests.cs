/*
 * Checks that the bytes from SoundSynth.Wav follow from the sound itself: the same definition
 * repeats exactly, and another name under the same recipe gives different noise.
 */
using Sneakpaw.Desktop.Audio;
using Sneakpaw.Engine.Audio;

namespace Sneakpaw.Desktop.Tests.Audio;

public class SoundSynthTests
{
    private static SoundDefinition Sound(string name, SoundRecipe recipe) => new() { Name = name, Recipe = recipe };

    [Theory]
    [InlineData(SoundRecipe.Shot)]
    [InlineData(SoundRecipe.Whoosh)]
    [InlineData(SoundRecipe.Zap)]
    public void A_sounds_samples_do_not_depend_on_the_sounds_made_before_it(SoundRecipe recipe)
    {
        var sound = Sound("shot", recipe);
        byte[] first = SoundSynth.Wav(sound);
        // Noise drawn from one running sequence would have moved on after these five.
        for (int i = 0; i < 5; i++) SoundSynth.Wav(Sound("other" + i, SoundRecipe.Thud));

        Assert.Equal(first, SoundSynth.Wav(sound));
    }

    [Fact]
    public void Two_sounds_of_one_recipe_get_their_own_noise()
        => Assert.NotEqual(SoundSynth.Wav(Sound("thud", SoundRecipe.Thud)), SoundSynth.Wav(Sound("thud2", SoundRecipe.Thud)));
}
