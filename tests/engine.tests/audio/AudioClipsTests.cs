/*
 * Checks that the clip registry runs a generator lazily, at the first Get, and hands the same clip
 * to later callers. Bad names must fail with the requested name in the message.
 */
using Bumblefest.Engine.Audio;

namespace Bumblefest.Engine.Tests.Audio;

public class AudioClipsTests
{
    [Fact]
    public void A_clip_is_generated_on_first_use_only_and_then_shared()
    {
        int made = 0;
        AudioClips.Register("test/lazy", () =>
        {
            made++;
            return new AudioClip("test/lazy", new float[441]);
        });
        Assert.True(AudioClips.IsRegistered("test/lazy"));
        Assert.Equal(0, made);
        AudioClip first = AudioClips.Get("test/lazy");
        Assert.Same(first, AudioClips.Get("test/lazy"));
        Assert.Equal(1, made);
        // 441 samples make 0.01 s at the 44100 Hz this clip gets without a rate argument.
        Assert.Equal(0.01f, first.Length, 5);
    }

    [Fact]
    public void Unknown_names_and_misnamed_generators_are_errors_that_name_the_clip()
    {
        Assert.False(AudioClips.TryGet("test/none", out _));
        var missing = Assert.Throws<KeyNotFoundException>(() => AudioClips.Get("test/none"));
        Assert.Contains("'test/none'", missing.Message, StringComparison.Ordinal);

        // Registering doesn't run the generator, so the mismatch between "other" and the key only
        // surfaces in Get.
        AudioClips.Register("test/misnamed", () => new AudioClip("other", new float[10]));
        var wrong = Assert.Throws<InvalidOperationException>(() => AudioClips.Get("test/misnamed"));
        Assert.Contains("'test/misnamed'", wrong.Message, StringComparison.Ordinal);
    }
}
