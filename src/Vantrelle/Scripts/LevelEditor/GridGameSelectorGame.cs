using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>One minigame icon of the event picker; its object is named after the minigame's display name.</summary>
public class GridGameSelectorGame : Behaviour
{
    public GridGameSelector? GridGameSelector;

    protected override void Start()
    {
        Tooltip.AddTooltip(gameObject, gameObject.name);
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    public void OnClick() => GridGameSelector?.SelectGame(gameObject.name, transform.GetSiblingIndex());
}
