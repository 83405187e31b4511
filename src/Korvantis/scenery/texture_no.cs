using Korvantis.Engine;

namespace Korvantis;

/// <summary>A button's texture choice: sends "change_tex" with the number to <see cref="obj"/>.</summary>
public sealed class texture_no : Component
{
    public GameObject? obj;

    public void texture_is(int number) => obj?.SendMessage("change_tex", number);
}
