/*
 * Creates the named actions on construction and looks them up by name, so Axis needs its four
 * actions to exist first.
 */
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

/// <summary>A set whose actions tests create by name.</summary>
public sealed class TestSet : PlayerActionSet
{
    public TestSet(params string[] names) { foreach (var n in names) CreatePlayerAction(n); }

    /// <summary>
    /// The ! merely quiets the compiler; use a name already created.
    /// </summary>
    public PlayerAction this[string name] => GetPlayerActionByName(name)!;

    public PlayerAction Add(string name) => CreatePlayerAction(name);

    public PlayerTwoAxisAction Axis(string negX, string posX, string negY, string posY) =>
        CreateTwoAxisPlayerAction(this[negX], this[posX], this[negY], this[posY]);
}
