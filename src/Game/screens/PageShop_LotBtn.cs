using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// One lot of the hint page. Draws its texts and marks when it is made (each only when its template has the
/// element) and asks the page to buy it when the finger is lifted over it, unless the finger dragged the list.
/// </summary>
public class PageShop_LotBtn : PageButton<PageShop>
{
    private TextTemplates texts = null!;
    public int lotIndex { get; internal set; }
    public int hints { get; internal set; }
    public int amountHints { get; internal set; }
    public bool isBest { get; internal set; }
    public bool isPopular { get; internal set; }

    public Text? PriceUI { get; internal set; }
    public Text? AmountHintsUI { get; internal set; }
    public Text? AmountHintsADSUI { get; internal set; }
    public GameObject? BestUI { get; internal set; }
    public GameObject? PopularUI { get; internal set; }

    protected override bool CancelsOnDrag => true;

    /// <summary>The text templates of the page that makes it.</summary>
    public void SetModels(Common from) => texts = from.Texts;

    protected override void Start()
    {
        base.Start();
        if (PriceUI != null)
        {
            PriceUI.Content = texts.ParseText(PriceUI.Content, [lotIndex]);
        }
        if (AmountHintsUI != null)
        {
            AmountHintsUI.Content = texts.ParseText(AmountHintsUI.Content, [amountHints]);
        }
        if (AmountHintsADSUI != null)
        {
            AmountHintsADSUI.Content = texts.ParseText(AmountHintsADSUI.Content, [amountHints, amountHints]);
        }
        // The marks' captions and any other template text of the card.
        texts.RenderFixedTexts(GameObject, [PriceUI, AmountHintsUI, AmountHintsADSUI]);
        BestUI?.SetActive(isBest);
        PopularUI?.SetActive(isPopular);
    }

    protected override void Click() => page.BuySomething(lotIndex);
}
