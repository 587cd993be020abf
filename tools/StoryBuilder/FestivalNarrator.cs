/*
 * Turns sentences into samples and word times by generating a Scheme script and running festival
 * on it once. The script writes one WAV per sentence into a temporary folder and prints one
 * tab-separated line per token to standard output. Speak then pairs the two by sentence index,
 * which is the link between script, file names and parsed lines. Any failure throws, so a caller
 * gets either an utterance for every sentence, in the order given, or nothing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Speaks sentences with the festival synthesiser (Debian: festival, festvox-us-slt-hts). Each sentence is
/// its own utterance; festival's utterance structure gives every word's first and last segment, so a
/// token's start and end are where its sound begins and ends, pauses excluded.
/// </summary>
public sealed class FestivalNarrator
{
    /// <summary>
    /// Must match the prefix that the script's format call prints; it tells token lines from
    /// whatever else festival writes to standard output.
    /// </summary>
    private const string TokenLine = "TOKEN\t";

    private readonly VoiceSettings _voice;

    public FestivalNarrator(VoiceSettings voice) => _voice = voice;

    public int SampleRate => _voice.SampleRate;

    /// <summary>Synthesises every sentence in one festival run (its start-up costs more than a sentence).</summary>
    public List<Utterance> Speak(IReadOnlyList<string> sentences)
    {
        // Holds the model, the script and the WAVs. The finally block deletes it even after a
        // failure, so everything has to be read before returning.
        var folder = Directory.CreateTempSubdirectory("storybuilder-");
        try
        {
            string? model = null;
            // Without a warp the model stays null and the script leaves the voice's own model
            // setting alone.
            if (_voice.Warp is { } warp)
            {
                model = Path.Combine(folder.FullName, "voice.htsvoice");
                VoiceModel.WriteWarped(VoiceModel.Find(_voice.Voice), model, warp);
            }
            var script = Path.Combine(folder.FullName, "narrate.scm");
            File.WriteAllText(script, Script(sentences, folder.FullName, model));
            // Run returns only once festival has exited, so the WAVs read below are finished.
            var tokens = ParseTokens(Run(script), sentences.Count);
            var result = new List<Utterance>(sentences.Count);
            for (var i = 0; i < sentences.Count; i++)
            {
                var samples = WavReader.ReadMono16(Path.Combine(folder.FullName, WaveName(i)), out var rate);
                // Later steps turn token times into sample positions with SampleRate; a file at
                // another rate would put every word in the wrong place.
                if (rate != SampleRate)
                {
                    throw new InvalidOperationException($"festival wrote {rate} Hz, {SampleRate} Hz was asked for");
                }
                result.Add(new Utterance(samples, tokens[i]));
            }
            return result;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The order of the script matters: the voice is selected first, because the lines after it
    /// edit the engine parameters, phrasing and lexicon then in force. The speak calls come last,
    /// when all of that is set.
    /// </summary>
    private string Script(IReadOnlyList<string> sentences, string folder, string? model)
    {
        var s = new StringBuilder();
        s.Append('(').Append(_voice.Voice).Append(")\n");
        if (model is not null)
        {
            // Removes any "-m" entry from the engine's parameters before putting the new one in
            // front, so that only the warped model is named. In this literal single braces are
            // plain text and double ones insert a value.
            s.Append(CultureInfo.InvariantCulture, $$"""
                (define (pelloria_without key params)
                  (cond ((null params) nil)
                        ((string-equal key (car (car params))) (pelloria_without key (cdr params)))
                        (t (cons (car params) (pelloria_without key (cdr params))))))
                (set! hts_engine_params (cons (list "-m" {{Quote(model)}}) (pelloria_without "-m" hts_engine_params)))

                """);
        }
        // The voice's statistical phrasing breaks inside phrases ("the best adventure | ever") and runs over
        // commas; a storyteller breaks where the text is punctuated, and only there.
        s.Append("""
            (define (pelloria_break word)
              (if (string-matches (token_end_punc word) ".*[,;:.!?].*") "B" "NB"))
            (set! phrase_cart_tree '((lisp_pelloria_break is B) ((B)) ((n.name is 0) ((BB)) ((NB)))))
            (Parameter.set 'Phrase_Method 'cart_tree)

            """);
        foreach (var entry in NarratorLexicon.Entries)
        {
            // For "fen" this gives (lex.add.entry '("fen" nil (((f eh n n) 1)))): the extra
            // parentheses make the syllables a list, even when there is just one.
            s.Append(CultureInfo.InvariantCulture, $"(lex.add.entry '(\"{entry.Word}\" nil ({entry.Syllables})))\n");
        }
        // The HTS engine's own rate: durations (and so the segment times) follow it. Festival passes the
        // engine no other setting (a pitch shift is ignored), so the pitch is moved by the sentence's tune.
        s.Append(CultureInfo.InvariantCulture,
            $"(set! hts_engine_params (append hts_engine_params (list (list \"-r\" {_voice.Rate:0.###}))))\n");
        // A token can be spoken as several words, so it starts with the first timed word and ends
        // with the last: words at 1.20 to 1.45 and 1.50 to 1.90 give 1.20 and 1.90. Both stay -1
        // if no word has an end above 0. Utterance does not evaluate its arguments, hence the call
        // built as a list and passed to eval. RATE is replaced by the sample rate before the
        // script is written.
        s.Append("""
            (define (speak index text wave)
              (let ((utt (utt.synth (eval (list 'Utterance 'Text text)))))
                (utt.wave.resample utt RATE)
                (utt.save.wave utt wave 'riff)
                (let ((tok (utt.relation.first utt 'Token)))
                  (while tok
                    (let ((start -1) (end -1))
                      (mapcar (lambda (w)
                                (if (> (item.feat w "word_end") 0)
                                    (begin
                                      (if (< start 0) (set! start (item.feat w "word_start")))
                                      (set! end (item.feat w "word_end")))))
                              (item.daughters tok))
                      (format t "TOKEN\t%d\t%s\t%f\t%f\n" index (item.name tok) start end))
                    (set! tok (item.next tok))))))

            """.Replace("RATE", SampleRate.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        for (var i = 0; i < sentences.Count; i++)
        {
            s.Append(CultureInfo.InvariantCulture,
                $"(speak {i} {Quote(sentences[i])} {Quote(Path.Combine(folder, WaveName(i)))})\n");
        }
        return s.ToString();
    }

    private static string WaveName(int index) => $"s{index}.wav";

    /// <summary>
    /// Makes a Scheme string literal. Backslashes are doubled first; the other way round, those
    /// added before quotes would be doubled too and the string would end early.
    /// </summary>
    private static string Quote(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private static string Run(string script)
    {
        var info = new ProcessStartInfo("festival") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Batch mode: festival runs the script and exits instead of waiting for input.
        info.ArgumentList.Add("-b");
        info.ArgumentList.Add(script);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("festival could not be started");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("festival is not installed (Debian: festival festvox-us-slt-hts)", e);
        }
        using (process)
        {
            // Standard error is drained in the background while standard output is read; read one
            // after the other, a full error pipe could block festival and this process for good.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // An error the Scheme interpreter reports counts as a failure whatever the exit code.
            if (process.ExitCode != 0 || errors.Result.Contains("SIOD ERROR", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"festival failed ({process.ExitCode}): {errors.Result}{output}");
            }
            return output;
        }
    }

    private static List<SpokenToken>[] ParseTokens(string output, int count)
    {
        // One list per sentence, so a sentence without tokens still has an empty list at its
        // index.
        var tokens = Enumerable.Range(0, count).Select(_ => new List<SpokenToken>()).ToArray();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(TokenLine, StringComparison.Ordinal))
            {
                continue;
            }
            // A line such as "TOKEN, 0, once, 0.25, 0.61", with tabs for the commas, splits into
            // the prefix, sentence index, token text, start and end in seconds.
            var f = line.TrimEnd('\r').Split('\t');
            var index = int.Parse(f[1], CultureInfo.InvariantCulture);
            var start = double.Parse(f[3], CultureInfo.InvariantCulture);
            var end = double.Parse(f[4], CultureInfo.InvariantCulture);
            // Punctuation-only tokens carry no sound of their own.
            if (f[2].Any(char.IsLetterOrDigit))
            {
                // Added in the order printed, which is the order of the tokens in the sentence.
                tokens[index].Add(new SpokenToken(f[2], start, end));
            }
        }
        return tokens;
    }
}
