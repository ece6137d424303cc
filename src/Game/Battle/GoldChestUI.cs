using System.Globalization;
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The gold chest popup of the in-game screen. Each boss death adds a share of gold; the wiggling chest
/// opens a panel with a plain claim (after an interstitial) and a rewarded claim that pays three times more
/// on top. A tap on the dimmed screen around the panel closes it. A claim sends coins flying to the gold
/// display and pays 0.8 s later.
/// </summary>
public sealed class GoldChestUI : FDBehaviour
{
    /// <summary>The interface layer the flying coins are put on.</summary>
    public const int UI_LAYER = 5;

    private const float PAYMENT_DELAY = 0.8f;
    private static readonly Vector2 CoinSize = new(110f, 110f);

    public Image? iChest;
    public RichText? tAmount;
    public RichText? tAmountRewarded;
    public Button? bChest;
    public Button? bClaim;
    public Button? bClaimRewarded;
    public Button? bClose;
    public Transform? popUp;
    public Sprite? moneySprite;

    public int goldAmountInChest { get; private set; }

    /// <summary>True while the chest shows with its panel wide open and still, both claims on view.</summary>
    public bool isPanelOpen => sceneObject.activeInHierarchy && popUp is { } panel && panel.localScale == Vector3.One && !Tweens.IsTweening(panel);

    private CurrencyDisplay? _currencyDisplay;

    protected override void Awake()
    {
        base.Awake();
        transform.localScale = Vector3.Zero;
        popUp!.localScale = Vector3.Zero;
        sceneObject.SetActive(false);
        _currencyDisplay = GAME!.menuGame.GetComponentInChildren<CurrencyDisplay>();
        goldAmountInChest = 0;
    }

    protected override void Start()
    {
        bChest!.onClick.AddListener(TogglePanel);
        bClose?.onClick.AddListener(TogglePanel);
        bClaim!.onClick.AddListener(() => fdManager!.adsManager!.ShowInterstitial(() => ClaimReward(false), -1, false));
        bClaimRewarded!.onClick.AddListener(() => fdManager!.adsManager!.ShowRewarded(rewarded =>
        {
            if (rewarded) ClaimReward(true);
        }));
    }

    // While the panel is between closed and open, a tap does nothing.
    private void TogglePanel()
    {
        var panel = popUp!;
        if (panel.localScale == Vector3.One) panel.ScaleTo(0f, 0.15f).SetEase(Ease.Linear);
        else if (panel.localScale == Vector3.Zero) panel.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>Adds one boss's share to the chest and pops the chest in when it is hidden.</summary>
    public void DisplayChestButton()
    {
        ComputeReward();
        if (sceneObject.activeSelf) return;
        sceneObject.SetActive(true);
        transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).OnComplete(MoveChest);
    }

    /// <summary>Closes the panel, then shrinks and hides the chest and stops its wiggle.</summary>
    public void HideChestButton()
    {
        popUp!.ScaleTo(0f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tweens.Complete(transform);
            transform.ScaleTo(0f, 0.25f).SetEase(Ease.Linear).OnComplete(() => sceneObject.SetActive(false));
            var chest = iChest!.transform;
            Tweens.Kill(chest);
            CancelInvokes();
            chest.localScale = Vector3.One;
            chest.localRotation = Quaternion.Identity;
        });
    }

    /// <summary>Sends <paramref name="spriteNumber"/> coins from the chest to the gold display and pays <paramref name="gainAmount"/> gold 0.8 s later.</summary>
    public void CreateSprite(int spriteNumber, int gainAmount)
    {
        var game = GAME!;
        var coinParent = game.transform.GetChild(0);
        var start = iChest!.transform.position;
        var icon = _currencyDisplay!.currencyIcon!.transform;
        for (var i = 0; i < spriteNumber; i++)
        {
            var coin = Engine.Engine.Require.CreateObject("Coin", coinParent, isRectTransform: true);
            coin.layer = UI_LAYER;
            ((RectTransform)coin.transform).sizeDelta = CoinSize;
            coin.AddComponent<Canvas>();
            var image = coin.AddComponent<Image>();
            image.raycastTarget = false;
            image.sprite = moneySprite;
            coin.transform.localScale = Vector3.One;
            coin.transform.position = start;
            var d1 = Random.Range(0.5f, 1f);
            var d2 = Random.Range(0.5f, 1f);
            coin.transform.MoveYTo(icon.position.Y, d1).SetEase(Ease.InSine);
            coin.transform.MoveXTo(icon.position.X, d2).SetEase(Ease.OutSine).OnComplete(() =>
            {
                Tweens.Complete(icon);
                icon.ScaleTo(1.2f, 0.1f).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo);
            });
            Destroy(coin, MathF.Max(d1, d2));
        }
        game.InvokeCallback(PAYMENT_DELAY, () => CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, gainAmount));
    }

    private void ComputeReward()
    {
        var k = (int)GAME!.menuGame.sliderBoss.GetSliderMaxValue();
        var p = GAME.map!.incomePerHit;
        var l = DATAMANAGER!.GetLevel();
        var r = Random.Range(1, 50);
        goldAmountInChest += (k * p * 10 + l * r) / (l / 5 + 1);
        tAmount!.text = goldAmountInChest.ToString(CultureInfo.InvariantCulture);
        tAmountRewarded!.text = (3 * goldAmountInChest).ToString(CultureInfo.InvariantCulture);
    }

    internal void ClaimReward(bool isRewarded)
    {
        var g = goldAmountInChest;
        FDManager.instance?.soundManager?.PlayEffect("chest", 0.7f, "", 0.3f);
        if (isRewarded) CreateSprite(Math.Clamp(3 * g / 5, 0, 50), 3 * g);
        CreateSprite(Math.Clamp(g / 5, 0, 50), g);
        goldAmountInChest = 0;
        HideChestButton();
    }

    // One wiggle: squash, swell while rocking, settle, then wait 2 s for the next one.
    private void MoveChest()
    {
        var chest = iChest!.transform;
        chest.ScaleTo(0.9f, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            chest.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear);
            chest.RotateToLocal(new Vector3(0f, 0f, 15f), 0.0375f).SetEase(Ease.Linear).OnComplete(() =>
                chest.RotateToLocal(new Vector3(0f, 0f, -15f), 0.075f).SetEase(Ease.Linear).SetLoops(6, LoopType.Yoyo).OnComplete(() =>
                {
                    chest.ScaleTo(1f, 0.0375f).SetEase(Ease.Linear);
                    chest.RotateToLocal(Vector3.Zero, 0.1f).SetEase(Ease.Linear);
                    InvokeCallback(2f, MoveChest);
                }));
        });
    }
}
