using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The review question of the top canvas (key "ReviewCheckPopup"); nothing in the game opens it.</summary>
public class ReviewPopup : Behaviour
{
    public Button? reviewButton;
    public Text? contents_Text;

    public void Open(string contents, Action? okBtnCallback)
    {
        if (contents_Text != null) contents_Text.text = contents;
        if (reviewButton == null) return;
        reviewButton.onClick.RemoveAllListeners();
        reviewButton.onClick.AddListener(() => GooglePlayReview.Instance()?.LaunchReview(okBtnCallback));
    }
}
