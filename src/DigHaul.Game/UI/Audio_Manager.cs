/*
 * Restores the saved sound setting in Start and flips it in Switch_Audio_Status, which also saves
 * it. Both set Audio_Enabled, the global volume (0 or 1) and the picture together, so the three
 * agree. Switching off only mutes; the music source is not stopped.
 */
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>The sound switch of the main menu: the master volume, the menu music and the button's picture.</summary>
public sealed class Audio_Manager : Behaviour
{
    public bool Audio_Enabled;
    public Image? Image_Button;
    public Texture? Audio_ON;
    public Texture? Audio_OFF;

    protected override void Start()
    {
        Texture? picture;
        // Only a stored 1 means on; any other value starts the menu muted, with the music not yet
        // playing.
        if (SaveKeys.Read(SaveKeys.Audio_Status) == 1)
        {
            Audio_Enabled = true;
            AudioListener.Volume = 1;
            GetComponent<AudioSource>()!.Play();
            picture = Audio_ON;
        }
        else
        {
            Audio_Enabled = false;
            AudioListener.Volume = 0;
            picture = Audio_OFF;
        }
        if (Image_Button is not null)
            Image_Button.Sprite = picture;
    }

    public void Switch_Audio_Status()
    {
        if (Audio_Enabled)
        {
            Audio_Enabled = false;
            AudioListener.Volume = 0;
            SaveKeys.WriteAndSave(SaveKeys.Audio_Status, 0);
            Set_Picture(Audio_OFF);
        }
        else
        {
            Audio_Enabled = true;
            AudioListener.Volume = 1;
            var music = GetComponent<AudioSource>()!;
            // Music muted earlier may still be running at volume 0, and playing it again would
            // restart it. If the menu opened muted, this is its first start.
            if (!music.IsPlaying)
                music.Play();
            SaveKeys.WriteAndSave(SaveKeys.Audio_Status, 1);
            Set_Picture(Audio_ON);
        }
    }

    private void Set_Picture(Texture? picture)
    {
        if (Image_Button is not null)
            Image_Button.Sprite = picture;
    }
}
