using System.Runtime.CompilerServices;

namespace Norva.Game.Core;

/// <summary>
/// The coin balance, kept under "Score": the one place that reads or writes it. The rules that
/// pay or take coins call it with their own arithmetic; displays follow <see cref="Changed"/>,
/// which also hears a write to the key from outside (a scenario's prefs line, the command line).
/// </summary>
public sealed class Coins
{
    private static readonly ConditionalWeakTable<PreferenceStore, Coins> PerStore = new();

    private readonly PreferenceStore _prefs;

    private Coins(PreferenceStore prefs)
    {
        _prefs = prefs;
        prefs.KeyChanged += key =>
        {
            if (key == PrefKeys.Score)
            {
                Changed?.Invoke(Balance);
            }
        };
    }

    /// <summary>The new balance, after every change.</summary>
    public event Action<int>? Changed;

    public int Balance => _prefs.GetInt(PrefKeys.Score);

    public static Coins For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return For(engine.Prefs);
    }

    public static Coins For(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return PerStore.GetValue(prefs, p => new Coins(p));
    }

    /// <summary>Adds <paramref name="coins"/> (a negative amount takes them) and returns the new balance.</summary>
    public int Add(int coins)
    {
        int balance = Balance + coins;
        _prefs.SetInt(PrefKeys.Score, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; otherwise changes nothing.</summary>
    public bool TrySpend(int price)
    {
        int balance = Balance;
        if (balance < price)
        {
            return false;
        }
        _prefs.SetInt(PrefKeys.Score, balance - price);
        return true;
    }

    /// <summary>
    /// Shows the balance on <paramref name="label"/> at once and then at each change, until the
    /// returned action is called (a display starts in its OnEnable and stops in its OnDisable).
    /// </summary>
    public Action Show(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        void Write(int balance) => label.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Write(Balance);
        Changed += Write;
        return () => Changed -= Write;
    }
}
