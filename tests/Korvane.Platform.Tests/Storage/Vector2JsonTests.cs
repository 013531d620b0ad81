/*
 * Checks the JSON text form of a two-component vector: writing and reading must return the same
 * floats, and bad text must be refused with a reason instead of an exception.
 */
using System.Numerics;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public class Vector2JsonTests
{
    [Theory]
    [InlineData(20f, -7.5f)]
    [InlineData(0.1f, 1e-7f)]
    [InlineData(-123456.78f, 3f)]
    public void Written_vectors_read_back_exactly(float x, float y)
    {
        var text = Vector2Json.Write(new Vector2(x, y));
        Assert.True(Vector2Json.TryRead(text, out var v, out _));
        // Compared without a tolerance, so the text has to carry enough digits to restore each
        // float exactly.
        Assert.Equal(new Vector2(x, y), v);
    }

    [Fact]
    public void Whole_numbers_are_written_as_the_engine_does()
    {
        Assert.Equal("{\"x\":20.0,\"y\":-3.0}", Vector2Json.Write(new Vector2(20, -3)));
        Assert.True(Vector2Json.TryRead("{ \"x\": 20.0, \"y\": 20.0 }", out var v, out _));
        Assert.Equal(new Vector2(20, 20), v);
    }

    /// <summary>
    /// Covers a missing or quoted component, the wrong shape, a number too large to be finite, NaN,
    /// which JSON does not have, and a missing closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("(20, 20)")]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"x\":\"1\",\"y\":2}")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":1e400,\"y\":2}")]
    [InlineData("{\"x\":NaN,\"y\":2}")]
    [InlineData("{\"x\":1,\"y\":2")]
    public void Anything_but_a_finite_vector_is_refused_with_a_reason(string text)
    {
        Assert.False(Vector2Json.TryRead(text, out _, out var reason));
        Assert.NotEqual("", reason);
    }
}
