using Norva.Game.Core;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// Keeps a car on show in the garage's stored paint while the player changes it (the menu and
/// the profile); gameplay scenes paint their cars once as they are built.
/// </summary>
public sealed class GaragePaintShow : Component
{
    public int CarIndex;

    private int _body = int.MinValue;
    private int _mirror = int.MinValue;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int body = Prefs.GetInt(PreferenceStore.NumberedKey(PrefKeys.CarBodyColorPrefix, CarIndex));
        int mirror = Prefs.GetInt(PreferenceStore.NumberedKey(PrefKeys.CarMirrorColorPrefix, CarIndex));
        if (body != _body || mirror != _mirror)
        {
            _body = body;
            _mirror = mirror;
            GaragePaint.Apply(GameObject, CarIndex);
        }
    }
}
