// Runs the word list's loading routine when start-up has not given it another host: a
// component on a kept object of its own, made on first use.
using System.Collections;
using Engine;
using Client.Core.Services;

namespace Client.Core.BadWords;

public class CBadWordLoader : Behaviour
{
    static CBadWordLoader? s_host { get => ClientState.Current.Get<CBadWordLoader>(); set => ClientState.Current.Set(value); }

    public static void Run(IEnumerator routine)
    {
        if (s_host == null)
        {
            var go = new GameObject("CBadWordLoader");
            DontDestroyOnLoad(go);
            s_host = go.AddComponent<CBadWordLoader>();
        }
        s_host.StartRoutine(routine);
    }
}
