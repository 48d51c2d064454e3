using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A language key kept on a scene object.</summary>
public class QuestionID : Behaviour
{
    public int LangID;
}
