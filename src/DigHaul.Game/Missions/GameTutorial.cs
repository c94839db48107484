using System.Collections;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>A tutorial of pages, each closed by the control it teaches, in order.</summary>
public sealed class GameTutorial : Behaviour
{
    public GameObject[] Instruction = [];
    public GameObject MsgPanel = null!;
    private bool nextMsg;
    private int x;

    /// <summary>Number (from 1) of the page that waits for its control; 0 before the start or during a gap.</summary>
    public int Waiting_Page => nextMsg ? x : 0;

    protected override void Start()
    {
        GetComponentInParent<Canvas>()!.SortingOrder = 5;
        MsgPanel.SetActive(true);
        Instruction[0].SetActive(true);
        nextMsg = true;
        x++;
    }

    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x)
            return;
        x = count + 1;
        Clock.TimeScale = 1;
        MsgPanel.SetActive(false);
        Instruction[count - 1].SetActive(false);
        nextMsg = false;
        StartCoroutine(Next_Page(count));
    }

    private IEnumerator Next_Page(int count)
    {
        yield return new WaitForSeconds(0.5f);
        if (count == Instruction.Length)
        {
            GetComponentInParent<Canvas>()!.SortingOrder = 2;
        }
        else
        {
            MsgPanel.SetActive(true);
            Instruction[count].SetActive(true);
            nextMsg = true;
        }
    }
}
