using Korvantis.Engine;

namespace Korvantis;

/// <summary>The info button: slides the privacy-policy button out, and back on the next press.</summary>
public sealed class i_button_listner_script : Component
{
    public GameObject? privacy_policy_button;
    public bool alter = true;

    public void i_button_listner()
    {
        var animator = privacy_policy_button?.GetComponent<Animator>();
        if (alter)
        {
            animator?.SetBool("move_back", false);
            animator?.SetBool("move_out", true);
            alter = false;
        }
        else
        {
            alter = true;
            animator?.SetBool("move_out", false);
            animator?.SetBool("move_back", true);
        }
    }
}
