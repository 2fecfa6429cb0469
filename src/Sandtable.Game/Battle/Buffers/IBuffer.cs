namespace Sandtable.Game.Battle.Buffers;

/// <summary>A passive ability stepped with every AI step of its unit.</summary>
internal interface IBuffer : IUnitBuffer
{
    /// <summary>Name of the effect shown while the ability is active.</summary>
    string bufferName { get; }
}
