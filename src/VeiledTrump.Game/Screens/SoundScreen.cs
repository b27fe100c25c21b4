using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>A screen with the stored sound switch: its button flips the "sound" setting and shows the matching icon.</summary>
public abstract class SoundScreen : Component
{
    public Sprite? soundOn;
    public Sprite? soundOff;
    public int sound = 1;
    public Image? soundButton;

    public void ChangeSoundIcon()
    {
        if (soundButton != null) soundButton.sprite = sound != 0 ? soundOn : soundOff;
    }

    public void ChangeSound()
    {
        sound = sound == 0 ? 1 : 0;
        App.Settings.SetInt("sound", sound);
        ChangeSoundIcon();
    }
}
