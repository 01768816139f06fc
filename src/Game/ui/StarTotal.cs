using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Managers;

namespace UI;

/// <summary>The stars won over all levels, of all there are ("37 / 72"), kept up to date as progress changes.</summary>
public sealed class StarTotal : Component
{
    public TextLabel TotalText = null!;

    protected override void Start()
    {
        var progress = GameManager.Instance.ProgressManager;
        Show();
        progress.Progress.Changed.Subscribe(this, static (_, self) => self.Show()).AddTo(this);
    }

    private void Show()
    {
        var progress = GameManager.Instance.ProgressManager;
        TotalText.Text = Numbers.OutOf(progress.TotalStars, progress.MostStars);
    }
}
