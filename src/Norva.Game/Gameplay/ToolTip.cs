namespace Norva.Game.Gameplay;

/// <summary>A hint that hides itself on its first frame unless told to stay.</summary>
public sealed class ToolTip : Component
{
    public bool m_disableOnStart = true;

    protected override void Start()
    {
        if (m_disableOnStart)
        {
            GameObject.SetActive(false);
        }
    }
}
