using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>One price the player paid, as the button pressed for it showed it.</summary>
public sealed record PricePaid(int Level, string What, int Price);

/// <summary>
/// The test's own account of the wallet. A payment is taken from what the screen announces: the "+N"
/// over the gems counter when a shower starts, a calendar notice's "N gems", or the prize a pressed claim
/// button showed; a price from the button pressed for it. The wallet is looked at after every frame of
/// the world, whoever steps it: each change must be one of those, and the wallet must equal what it held
/// at the start plus the payments less the prices. A payment nothing promised (a second one for the same
/// press, one for a video closed early or refused, one on a screen that pays nothing) is a fault, as is a
/// price taken without its item or an item given without its price. A purchase credits its gems in the
/// press and announces them after (the prize panel's "+N"): the credit must be what its banner showed,
/// come with what the purchase sold, and be announced within a few seconds.
/// </summary>
public sealed class GemLedger
{
    /// <summary>Frames a price waits for the wallet to take it before the press is counted as refused.</summary>
    private const int PriceFrames = 6;

    /// <summary>Frames a credited payment may wait for its "+N" before it counts as never announced.</summary>
    private const int AnnounceFrames = 600;

    private readonly GameHarness _game;
    private readonly List<int> _creditedUnshown = new();
    private MoneyUI? _money;
    private int _showers;
    private int? _wallet;
    private (string What, int? Amount)? _promise;
    private string? _declined;  // cleared by the next promise or load
    private (string What, int Price, Func<bool> Delivered, int FramesLeft)? _price;
    private (string What, int Amount, Func<bool> Delivered, int FramesLeft)? _credit;
    private readonly List<(string What, int Amount, int FramesLeft)> _unannounced = new();
    private bool _chestPaid, _levelPaid;
    private bool _balanceBroken;

    public GemLedger(GameHarness game)
    {
        _game = game;
        var draw = game.World.Draw;
        // After the frame's updates, sequences and tweens: every change of the wallet has had its frame.
        game.World.Draw = w =>
        {
            draw?.Invoke(w);
            Observe();
        };
        game.World.Scenes.sceneLoaded += (_, _) =>
        {
            _promise = null;
            _declined = null;
            _chestPaid = _levelPaid = false;
        };
    }

    public int Start { get; private set; }
    public List<Payment> Payments { get; } = new();
    public List<PricePaid> Prices { get; } = new();
    public List<string> Faults { get; } = new();

    /// <summary>What the wallet must hold now.</summary>
    public int Balance => Start + Payments.Sum(p => p.Amount) - Prices.Sum(p => p.Price);

    /// <summary>Frames looked at.</summary>
    public long Frames { get; private set; }

    private PlayerData? Record => SaveLoadManager.HasInstance ? SaveLoadManager.Instance.GetPlayerData() : null;
    private int Level => Record?.currentLevel ?? -1;

    /// <summary>A button pressed that pays (a claim, a watched video): the next payment is its, of this amount when it showed one.</summary>
    public void Promise(string what, int? amount)
    {
        _promise = (what, amount);
        _declined = null;
    }

    /// <summary>
    /// A video closed early or refused: nothing may be paid for it, or only the plain amount its screen
    /// showed beside it when the screen pays that instead (the minigame's gems, unmultiplied).
    /// </summary>
    public void Declined(string what, int? plainInstead = null)
    {
        _promise = plainInstead is { } plain ? (what + ", the plain gems instead", plain) : null;
        _declined = what;
    }

    /// <summary>A button pressed that shows a gem price: the wallet may take exactly that, and then the item must be the player's.</summary>
    public void Price(string what, int price, Func<bool> delivered) => _price = (what, price, delivered, PriceFrames);

    /// <summary>
    /// A purchase pressed that credits the gems its banner showed in the press itself, with what it sells:
    /// the wallet may gain exactly that, the items must then be the player's, and a "+N" of the same
    /// amount must follow. Refused (nothing credited), nothing may have been given either.
    /// </summary>
    public void Credit(string what, int amount, Func<bool> delivered) => _credit = (what, amount, delivered, PriceFrames);

    /// <summary>The errand that declined is over: a later payment is judged by what the screens show again.</summary>
    public void DeclineOver() => _declined = null;

    /// <summary>Credited payments still waiting for their "+N".</summary>
    public int Unannounced => _unannounced.Count;

    /// <summary>The save file, read as the next start reads it, holds the wallet the ledger holds.</summary>
    public void CheckSaveFile(string where)
    {
        if (new SaveFile(_game.DataDir).Load(out var saved) != SaveFile.Outcome.Loaded || saved is null)
        {
            Faults.Add($"{where}: the save file does not load");
            return;
        }
        if (saved.currentMoney != Balance) Faults.Add($"{where}: the save file holds {saved.currentMoney} gems, the ledger {Balance}");
    }

    private void Observe()
    {
        var record = Record;
        if (record is null) return;
        Frames++;
        int wallet = record.currentMoney;
        if (_wallet is null)
        {
            _wallet = Start = wallet;
            return;
        }
        int change = wallet - _wallet.Value;
        _wallet = wallet;

        if (change > 0) TakeCredit(ref change);
        change -= TakeShowers();
        if (change < 0) TakePrice(-change, ref change);
        else if (change > 0) TakeNotice(ref change);
        ExpirePrice();
        ExpireCredit();

        if (change != 0) Faults.Add($"level {Level}: the wallet changed by {change} with nothing on screen for it ({Where()})");
        if (wallet != Balance && !_balanceBroken)
        {
            // Said once: from here on every frame would say it again.
            _balanceBroken = true;
            Faults.Add($"level {Level}: the wallet holds {wallet}, the ledger {Balance} ({Where()})");
        }
    }

    /// <summary>Payments started this frame, each one shower over the gems counter; the gems they credited now.</summary>
    private int TakeShowers()
    {
        var money = MoneyUI.instance;
        if (!ReferenceEquals(money, _money))
        {
            _money = money;
            _showers = 0;
        }
        if (money is null) return 0;
        int fresh = money.ShowersStarted - _showers;
        _showers = money.ShowersStarted;
        if (fresh == 0) return 0;
        if (fresh > 1) Faults.Add($"level {Level}: {fresh} payments started in one frame ({Where()})");
        var earned = money.transform.Find("Earned")?.gameObject.GetComponent<UIText>();
        int? shown = earned is { gameObject.activeInHierarchy: true } ? Amount(earned.text) : null;

        // Gems already credited by their claim and announced then (a calendar day) only fly now.
        if (shown is { } already && _creditedUnshown.Remove(already)) return 0;
        // Gems a purchase credited in its press are announced now.
        int waiting = shown is { } announced ? _unannounced.FindIndex(u => u.Amount == announced) : -1;
        if (waiting >= 0)
        {
            _unannounced.RemoveAt(waiting);
            return 0;
        }

        string? what = null;
        int? promised = null;
        if (_promise is { } p)
        {
            (what, promised) = p;
            _promise = null;
        }
        else if (_declined is { } declined) Faults.Add($"level {Level}: {declined}, not watched, paid {shown}");
        else if (PrizesSpawner.Instance is { IsShowing: true } || Component.FindObjectOfType<DailyRewardsUI>() is { IsOpen: true }) what = "seven-day prize";
        else if (LevelCompleted.instance is { IsOpen: true } end && end.transform.Find("Minigame") is not { gameObject.activeInHierarchy: true })
        {
            if (_levelPaid) Faults.Add($"level {Level}: the level's gems paid twice");
            _levelPaid = true;
            what = "level's gems";
        }
        else if (LevelCompleted.instance is not { IsOpen: true } && Component.FindObjectOfType<KeyChestRoomUI>() is not { IsOpen: true } && PlayerController.instance is not null)
        {
            if (_chestPaid) Faults.Add($"level {Level}: the final chest paid twice");
            _chestPaid = true;
            what = "final chest";
        }
        if (what is null)
        {
            Faults.Add($"level {Level}: {shown} paid with no press that promised it ({Where()})");
            what = "unpromised";
        }
        int? amount = shown ?? promised;
        if (amount is null)
        {
            Faults.Add($"level {Level}: {what} paid without its amount on screen");
            return 0;
        }
        if (promised is { } promise && promise != amount) Faults.Add($"level {Level}: {what} promised {promise}, paid {amount}");
        Payments.Add(new Payment(Level, what, amount.Value, promised));
        return amount.Value;
    }

    private void TakePrice(int taken, ref int change)
    {
        if (_price is not { } price) return;
        if (price.Price != taken)
        {
            Faults.Add($"level {Level}: {price.What} showed {price.Price} gems and took {taken}");
            return;
        }
        _price = null;
        Prices.Add(new PricePaid(Level, price.What, price.Price));
        change = 0;
        if (!price.Delivered()) Faults.Add($"level {Level}: {price.What} took {taken} gems without giving what it sold");
    }

    private void TakeCredit(ref int change)
    {
        if (_credit is not { } credit) return;
        _credit = null;
        if (credit.Amount != change)
        {
            Faults.Add($"level {Level}: {credit.What} showed {credit.Amount} gems and credited {change}");
            return;
        }
        Payments.Add(new Payment(Level, credit.What, credit.Amount, credit.Amount));
        _unannounced.Add((credit.What, credit.Amount, AnnounceFrames));
        change = 0;
        if (!credit.Delivered()) Faults.Add($"level {Level}: {credit.What} credited {credit.Amount} gems without giving what it sold");
    }

    private void ExpireCredit()
    {
        if (_credit is { } credit)
        {
            if (credit.FramesLeft > 0) _credit = credit with { FramesLeft = credit.FramesLeft - 1 };
            else
            {
                _credit = null;
                if (credit.Delivered()) Faults.Add($"level {Level}: {credit.What} was given without its {credit.Amount} gems");
            }
        }
        for (int i = _unannounced.Count - 1; i >= 0; i--)
        {
            var u = _unannounced[i];
            if (u.FramesLeft > 0)
            {
                _unannounced[i] = u with { FramesLeft = u.FramesLeft - 1 };
                continue;
            }
            _unannounced.RemoveAt(i);
            Faults.Add($"level {Level}: {u.What} credited {u.Amount} gems that no \"+N\" ever announced");
        }
    }

    private void ExpirePrice()
    {
        if (_price is not { } price) return;
        if (price.FramesLeft > 0)
        {
            _price = price with { FramesLeft = price.FramesLeft - 1 };
            return;
        }
        _price = null;
        // The press was refused (too few gems): then nothing may have been given either.
        if (price.Delivered()) Faults.Add($"level {Level}: {price.What} was given without its {price.Price} gems");
    }

    /// <summary>A calendar claim credits its gems at once and says so on its notice; they fly when it is accepted.</summary>
    private void TakeNotice(ref int change)
    {
        foreach (var notice in Component.FindObjectsOfType<UIUnlockNotification>())
        {
            if (!notice.IsShown || notice.transform.Find("Card/Amount")?.gameObject.GetComponent<UIText>() is not { } label) continue;
            int amount = Amount(label.text);
            if (amount != change) continue;
            if (_declined is { } declined) Faults.Add($"level {Level}: {declined}, not watched, paid {amount}");
            if (_promise is { Amount: { } promised } && promised != amount) Faults.Add($"level {Level}: {_promise.Value.What} promised {promised}, paid {amount}");
            Payments.Add(new Payment(Level, _promise?.What ?? "calendar day", amount, _promise?.Amount));
            _promise = null;
            _creditedUnshown.Add(amount);
            change = 0;
            return;
        }
    }

    private string Where() =>
        $"end screen {LevelCompleted.instance?.IsOpen}, room {Component.FindObjectOfType<KeyChestRoomUI>()?.IsOpen}, shop {Component.FindObjectOfType<ShopUI>()?.IsOpen}, " +
        $"ad {AdOverlay.Showing is not null}, promise {_promise}, declined {_declined}, price {_price?.What}";

    public static int Amount(string text)
    {
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return digits.Length == 0 ? 0 : int.Parse(digits, CultureInfo.InvariantCulture);
    }
}
