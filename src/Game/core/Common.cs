using System.Numerics;
using Pairline.Game.Content;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

/// <summary>Base of the game's own components: the references to the configuration, the state store and the coordinator.</summary>
public class Common : Component
{
    public Main main { get; internal set; } = null!;
    public Data data { get; internal set; } = null!;
    public Controller controller { get; internal set; } = null!;

    public void SetModels(Main main, Data data, Controller controller)
    {
        this.main = main;
        this.data = data;
        this.controller = controller;
    }

    /// <summary>True once the component has been given its references.</summary>
    public bool HasModels => controller != null;

    // The narrow services; a component uses these rather than the hubs wherever they say what it needs.

    /// <summary>The page stack and the curtain.</summary>
    public virtual Navigation Navigation => controller.Navigation;

    /// <summary>Sounds, toasts and analytics events.</summary>
    public virtual Feedback Feedback => controller.Feedback;

    /// <summary>External links and the clipboard.</summary>
    public virtual Links Links => controller.Links;

    /// <summary>The hint page's lots and paying for them.</summary>
    public virtual Shop Shop => controller.Shop;

    /// <summary>The games service's gates and the network refresh.</summary>
    public virtual Social Social => controller.Social;

    /// <summary>The player's settings.</summary>
    public PlayerSettings Settings => data.Settings;

    /// <summary>The live user record and its counters.</summary>
    public UserRecord Record => data.Record;

    /// <summary>The decoded content and its lookup tables.</summary>
    public ContentStore Content => data.Content;

    /// <summary>Level progress: the play order, the results and totals, the next level.</summary>
    public LevelProgress Progress => data.Progress;

    /// <summary>The achievement rules.</summary>
    public Achievements Achievements => data.Achievements;

    /// <summary>Counters and flags of this run, the network state and the canvas size.</summary>
    public Session Session => data.Session;

    /// <summary>The text templates.</summary>
    public TextTemplates Texts => data.TextTemplates;

    /// <summary>Saving the record.</summary>
    public virtual Saving Saving => controller.Saving;

    /// <summary>Recording a won level.</summary>
    public virtual LevelResults Results => controller.Results;

    /// <summary>Copies this component's model references to <paramref name="other"/>.</summary>
    public void GiveModels(Common other) => other.SetModels(main, data, controller);

    /// <summary>Names the element, makes it a child of <paramref name="Parent"/> (keeping its local placement),
    /// places it at (x, y, -z) with scale 1.</summary>
    public GameObject CreateElement(GameObject Element, int x, int y, int z, string name, GameObject Parent) =>
        Place(Element, x, y, z, name, Parent);

    /// <summary>As <see cref="CreateElement"/>, for a service that is no component.</summary>
    public static GameObject Place(GameObject Element, int x, int y, int z, string name, GameObject Parent)
    {
        Element.Name = name;
        Element.SetParent(Parent);
        Element.LocalPosition = new Vector3(x, y, -z);
        Element.LocalScale = Vector3.One;
        return Element;
    }

    /// <summary>
    /// Fills the fixed texts under this component's object: every text still holding a template ("i18n." + a
    /// key) becomes its localized text without values. The texts in <paramref name="filledLater"/> keep their
    /// templates (the page fills them with its numbers).
    /// </summary>
    public void RenderFixedTexts(params Text?[] filledLater) => RenderFixedTexts(filledLater, null);

    /// <summary>As <see cref="RenderFixedTexts(Text?[])"/>; <paramref name="valuesOf"/> gives a text its values.</summary>
    public void RenderFixedTexts(IEnumerable<Text?> filledLater, Func<Text, int[]>? valuesOf) =>
        Texts.RenderFixedTexts(GameObject, filledLater, valuesOf);

    /// <summary>Destroys this component's object (at the end of the frame).</summary>
    public virtual void Remove() => Scene.Destroy(GameObject);
}
