namespace SkyCrowd.Game;

/// <summary>Dialogue content kept in the database; shared by reference like any other asset.</summary>
public class TextData
{
    public int firstTextCount;
    public int answerCount;
    public List<string> preQuestionPerson = new();
    public List<string> preQuestionText = new();
    public List<AnswerData> answers = new();

    [Serializable]
    public class AnswerData
    {
        public int relationShipEffect;
        public string answerText = "";
        public int resultCount;
        public List<string> afterQuestionPerson = new();
        public List<string> afterQuestionText = new();
    }
}
