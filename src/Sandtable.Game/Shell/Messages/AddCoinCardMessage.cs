/*
 * Carries how many double-coin cards arrived and a start position, both copied from the
 * constructor into public fields that stay writable afterwards.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Double-coin cards were received.</summary>
public sealed class AddCoinCardMessage(int count, Vector3 startPos, object? sender = null) : Message(sender)
{
    public int count = count;
    public Vector3 startPos = startPos;
}
