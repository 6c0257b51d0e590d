namespace Norva.Game.Core;

/// <summary>A scene component that answers the back key (Escape, or Back as bound) where it has a step to take back.</summary>
public interface IBackHandler
{
    /// <summary>Takes one step back; false when there is none here (the quit card then asks).</summary>
    bool TakeBack();
}
