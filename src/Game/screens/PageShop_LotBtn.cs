using Pairline.Game.Core;
using Pairline.Game.Progress;

namespace Pairline.Game.Screens;

/// <summary>
/// One lot of the hint page. Draws its texts and marks when it is made (each only when its template has the
/// element) and asks the page to buy it when the finger is lifted over it, unless the finger dragged the list.
/// </summary>
public class PageShop_LotBtn : PageButton<PageShop>
{
    public Main main = null!;
    public Data data = null!;
    public int lotIndex;
    public int hints;
    public int amountHints;
    public bool isBest;
    public bool isPopular;

    public Text? PriceUI;
    public Text? AmountHintsUI;
    public Text? AmountHintsADSUI;
    public GameObject? BestUI;
    public GameObject? PopularUI;

    protected override bool CancelsOnDrag => true;

    /// <summary>The model references, as the page gives them to every object it makes.</summary>
    public void SetModels(Common from)
    {
        main = from.main;
        data = from.data;
    }

    protected override void Start()
    {
        base.Start();
        if (PriceUI != null)
        {
            PriceUI.Content = data.ParseText(PriceUI.Content, [lotIndex]);
        }
        if (AmountHintsUI != null)
        {
            AmountHintsUI.Content = data.ParseText(AmountHintsUI.Content, [amountHints]);
        }
        if (AmountHintsADSUI != null)
        {
            AmountHintsADSUI.Content = data.ParseText(AmountHintsADSUI.Content, [amountHints, amountHints]);
        }
        // The marks' captions and any other template text of the card.
        data.RenderFixedTexts(GameObject, [PriceUI, AmountHintsUI, AmountHintsADSUI]);
        BestUI?.SetActive(isBest);
        PopularUI?.SetActive(isPopular);
    }

    protected override void Click() => page.BuySomething(lotIndex);
}
