/*
 * Holds the wording of the promotion pages as one immutable table, built once when the class is
 * initialised, and answers two kinds of lookup on it. A raw language tag, such as one a browser
 * sends, goes through Match, which gives a listed culture or null; a culture goes through For,
 * which turns anything unlisted into English. Both scan the same short list from the front, so its
 * order decides ties and the fallback. Titles and facts are tied to games by the slugs of
 * PromotionCatalog, whose order of other games the translations must follow.
 */
namespace Tovarix.Promotion;

/// <summary>
/// The pages' texts in the game's eleven languages, English first: English is the fallback and keeps the
/// page names without a language suffix, so old links and copies still work.
/// </summary>
public static class PageTexts
{
    /// <summary>
    /// Position matters here: For falls back to the first entry, so English must stay at index 0,
    /// and Match takes the first entry whose primary language fits. English copies titles, taglines
    /// and facts straight from PromotionCatalog, while the other languages spell theirs out, so a
    /// fact changed in the catalogue, such as the number of state activities, has to be changed by
    /// hand in each translation. The {0} in the fourth argument must survive translation, and any
    /// article belongs around it, not in the maker's name: "Le {0} présente" becomes "Le Ministère
    /// populaire des jeux présente".
    /// </summary>
    public static readonly IReadOnlyList<PageText> All =
    [
        new("en", "English", PromotionCatalog.DeveloperName, "{0} presents",
            "Games for the working people, made according to plan.",
            "Free for every comrade · no queue for the download",
            "All games of the ministry",
            "The comrades' club",
            "Report your five-year results to the collective, share your best tax day and denounce the auto-clickers. " +
            "Meetings every evening, attendance voluntary (mostly).",
            "Languages",
            PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own).ToDictionary(g => g.Slug, g => new GameText(g.Title, g.Tagline, g.Facts))),

        new("ru", "Русский", "Народное министерство игр", "{0} представляет",
            "Игры для трудящихся, выпущенные строго по плану.",
            "Бесплатно для каждого товарища · скачивание без очереди",
            "Все игры министерства",
            "Клуб товарищей",
            "Отчитайтесь перед коллективом об итогах пятилетки, похвастайтесь лучшим налоговым днём и просигнализируйте " +
            "куда следует об автокликерах. Собрания каждый вечер, явка добровольная (в основном).",
            "Языки",
            Games(
                ("Берите у государства — по клику за раз.",
                    ["59 государственных отраслей, от газировки до мировой революции", "Налоговая работает, пока вы спите", "Капча против капиталистических автокликеров"]),
                ("Очередь за хлебом", "Отстойте очередь. Потом отстойте ещё одну.",
                    ["Сорок очередей, одна буханка", "Честное ожидание в реальном времени", "Легендарная вторая буханка — для самых терпеливых"]),
                ("Картофельный колхоз", "Копайте ради плана. Рапортуйте о трёхстах процентах.",
                    ["Сажайте, копайте, рапортуйте", "Картошка воображаемая, медали настоящие", "Соцсоревнование с соседним колхозом"]),
                ("Товарищ космонавт", "Жестяная ракета, храбрая собака и билет в один конец.",
                    ["Сварите ракету из чайников", "Долетите до Луны, пока соперники не спохватились", "Ремни безопасности не предусмотрены"]),
                ("Министерство бланков", "Заполните бланк 27-Б, чтобы запросить бланк 27-В.",
                    ["В трёх экземплярах — или никак", "Штампы, печати и подписи", "Самое захватывающее делопроизводство века"]))),

        new("fr", "Français", "Ministère populaire des jeux", "Le {0} présente",
            "Des jeux pour les travailleurs, produits conformément au plan.",
            "Gratuit pour chaque camarade · pas de file d'attente au téléchargement",
            "Tous les jeux du ministère",
            "Le club des camarades",
            "Présentez votre bilan quinquennal au collectif, partagez votre plus belle journée d'impôts et dénoncez les " +
            "cliqueurs automatiques. Réunion tous les soirs, présence facultative (en principe).",
            "Langues",
            Games(
                ("Empruntez à l'État, un clic à la fois.",
                    ["59 activités d'État, de l'eau gazeuse à la révolution mondiale", "Le fisc travaille pendant votre sommeil", "Un captcha contre les cliqueurs automatiques du grand capital"]),
                ("File d'attente du pain", "Faites la queue. Puis refaites la queue.",
                    ["Quarante files, une seule miche", "Une attente réaliste, en temps réel", "Débloquez la légendaire deuxième miche"]),
                ("Kolkhoze de patates", "Creusez pour le plan. Annoncez trois cents pour cent.",
                    ["Plantez, creusez, faites votre rapport", "Les patates sont imaginaires, les médailles bien réelles", "Émulation socialiste avec le kolkhoze voisin"]),
                ("Camarade cosmonaute", "Une fusée en fer-blanc, une chienne courageuse et pas de billet retour.",
                    ["Soudez votre fusée avec des bouilloires", "Atteignez la Lune avant que l'adversaire ne s'en aperçoive", "Ceintures de sécurité non fournies"]),
                ("Ministère des formulaires", "Remplissez le formulaire 27-B pour demander le formulaire 27-C.",
                    ["En trois exemplaires, sinon rien", "Tampons, cachets et signatures", "La paperasse la plus palpitante du siècle"]))),

        new("de", "Deutsch", "Volksministerium für Spiele", "Das {0} präsentiert",
            "Spiele für die Werktätigen, hergestellt nach Plan.",
            "Gratis für jeden Genossen · Download ohne Anstehen",
            "Alle Spiele des Ministeriums",
            "Der Club der Genossen",
            "Berichte dem Kollektiv deine Fünfjahresbilanz, zeig deinen besten Steuertag und bring die Auto-Klicker " +
            "zur Anzeige. Versammlung jeden Abend, Teilnahme freiwillig (meistens).",
            "Sprachen",
            Games(
                ("Leih dir was vom Staat, ein Klick nach dem anderen.",
                    ["59 staatliche Tätigkeiten, vom Sprudelwasser bis zur Weltrevolution", "Das Finanzamt arbeitet, während du schläfst", "Ein Captcha gegen kapitalistische Auto-Klicker"]),
                ("Die Brotschlange", "Stell dich an. Und dann stell dich wieder an.",
                    ["Vierzig Schlangen, ein Brot", "Realistisches Warten in Echtzeit", "Schalte das legendäre zweite Brot frei"]),
                ("VEB Kartoffel", "Grab für den Plan. Melde dreihundert Prozent.",
                    ["Pflanzen, graben, Meldung machen", "Die Kartoffeln sind ausgedacht, die Orden echt", "Sozialistischer Wettbewerb mit der Nachbar-LPG"]),
                ("Genosse Kosmonaut", "Eine Blechrakete, ein tapferer Hund und kein Rückflugticket.",
                    ["Schweiß deine Rakete aus Wasserkesseln zusammen", "Erreiche den Mond, bevor die Konkurrenz es merkt", "Sicherheitsgurte nicht im Lieferumfang"]),
                ("Ministerium für Formulare", "Füll Formular 27-B aus, um Formular 27-C zu beantragen.",
                    ["Dreifache Ausfertigung oder gar nicht", "Stempel, Siegel und Unterschriften", "Der spannendste Papierkrieg des Jahrhunderts"]))),

        new("es", "Español", "Ministerio Popular de Juegos", "El {0} presenta",
            "Juegos para el pueblo trabajador, hechos según el plan.",
            "Gratis para todo camarada · descarga sin colas",
            "Todos los juegos del ministerio",
            "El club de los camaradas",
            "Rinde cuentas de tu quinquenio ante el colectivo, presume de tu mejor día de recaudación y denuncia a los " +
            "autoclickers. Asamblea todas las tardes, asistencia voluntaria (casi siempre).",
            "Idiomas",
            Games(
                ("Pídele prestado al Estado, clic a clic.",
                    ["59 actividades estatales, de la gaseosa a la revolución mundial", "Hacienda trabaja mientras duermes", "Un captcha contra los autoclickers capitalistas"]),
                ("Simulador de cola del pan", "Haz cola. Luego vuelve a hacer cola.",
                    ["Cuarenta colas, una barra de pan", "Espera realista en tiempo real", "Desbloquea la legendaria segunda barra"]),
                ("Colectivo Patata", "Cava por el plan. Informa del trescientos por ciento.",
                    ["Planta, cava e informa", "Las patatas son imaginarias; las medallas, de verdad", "Compite con la granja colectiva de al lado"]),
                ("Camarada Cosmonauta", "Un cohete de hojalata, una perra valiente y ningún billete de vuelta.",
                    ["Suelda tu cohete con teteras", "Llega a la Luna antes de que los rivales se den cuenta", "Cinturones de seguridad no incluidos"]),
                ("Ministerio de Formularios", "Rellena el formulario 27-B para solicitar el formulario 27-C.",
                    ["Por triplicado o nada", "Sellos, tampones y firmas", "El papeleo más emocionante del siglo"]))),

        new("pt-BR", "Português (Brasil)", "Ministério Popular dos Jogos", "O {0} apresenta",
            "Jogos para o povo trabalhador, feitos conforme o plano.",
            "Grátis para todo camarada · download sem fila",
            "Todos os jogos do ministério",
            "O clube dos camaradas",
            "Preste contas do seu plano quinquenal ao coletivo, mostre seu melhor dia de arrecadação e denuncie os " +
            "autoclickers. Reunião toda noite, presença voluntária (quase sempre).",
            "Idiomas",
            Games(
                ("Pegue emprestado do Estado, um clique de cada vez.",
                    ["59 atividades estatais, da água com gás à revolução mundial", "A Receita trabalha enquanto você dorme", "Um captcha contra os autoclickers capitalistas"]),
                ("Simulador de Fila do Pão", "Entre na fila. Depois entre na fila de novo.",
                    ["Quarenta filas, um pão", "Espera realista em tempo real", "Desbloqueie o lendário segundo pão"]),
                ("Coletivo da Batata", "Cave pelo plano. Declare trezentos por cento.",
                    ["Plante, cave e preste contas", "As batatas são imaginárias, as medalhas são de verdade", "Dispute com a fazenda coletiva vizinha"]),
                ("Camarada Cosmonauta", "Um foguete de lata, uma cadela corajosa e nenhuma passagem de volta.",
                    ["Solde seu foguete com chaleiras", "Chegue à Lua antes que os rivais percebam", "Cintos de segurança não inclusos"]),
                ("Ministério dos Formulários", "Preencha o formulário 27-B para solicitar o formulário 27-C.",
                    ["Em três vias ou nada feito", "Carimbos, selos e assinaturas", "A papelada mais emocionante do século"]))),

        new("pl", "Polski", "Ludowe Ministerstwo Gier", "{0} przedstawia",
            "Gry dla ludu pracującego, wyprodukowane zgodnie z planem.",
            "Za darmo dla każdego towarzysza · pobieranie bez kolejki",
            "Wszystkie gry ministerstwa",
            "Klub towarzyszy",
            "Zdaj kolektywowi sprawozdanie z pięciolatki, pochwal się najlepszym dniem podatkowym i donieś, gdzie " +
            "trzeba, na autoklikery. Zebrania co wieczór, obecność dobrowolna (w zasadzie).",
            "Języki",
            Games(
                ("Pożyczaj od państwa, klik po kliku.",
                    ["59 działań państwowych, od wody sodowej po rewolucję światową", "Urząd skarbowy pracuje, kiedy śpisz", "Captcha przeciw kapitalistycznym autoklikerom"]),
                ("Symulator kolejki po chleb", "Stań w kolejce. A potem stań w niej jeszcze raz.",
                    ["Czterdzieści kolejek, jeden bochenek", "Realistyczne czekanie w czasie rzeczywistym", "Odblokuj legendarny drugi bochenek"]),
                ("Kolektyw Ziemniaczany", "Kop dla planu. Melduj trzysta procent normy.",
                    ["Sadź, kop i melduj", "Ziemniaki są zmyślone, medale prawdziwe", "Współzawodnictwo z sąsiednim PGR-em"]),
                ("Towarzysz Kosmonauta", "Blaszana rakieta, dzielny pies i bilet w jedną stronę.",
                    ["Zespawaj rakietę z czajników", "Doleć na Księżyc, zanim rywale się zorientują", "Pasów bezpieczeństwa brak w zestawie"]),
                ("Ministerstwo Formularzy", "Wypełnij formularz 27-B, aby złożyć wniosek o formularz 27-C.",
                    ["W trzech egzemplarzach albo wcale", "Pieczątki, pieczęcie i podpisy", "Najbardziej emocjonująca biurokracja stulecia"]))),

        new("it", "Italiano", "Ministero Popolare dei Giochi", "Il {0} presenta",
            "Giochi per il popolo lavoratore, prodotti secondo il piano.",
            "Gratis per ogni compagno · download senza fila",
            "Tutti i giochi del ministero",
            "Il circolo dei compagni",
            "Presenta al collettivo i risultati del tuo piano quinquennale, condividi la tua giornata fiscale migliore e " +
            "denuncia gli autoclicker. Riunione ogni sera, partecipazione volontaria (più o meno).",
            "Lingue",
            Games(
                ("Prendi in prestito dallo Stato, un clic alla volta.",
                    ["59 attività statali, dalla gassosa alla rivoluzione mondiale", "Il fisco lavora mentre dormi", "Un captcha contro gli autoclicker capitalisti"]),
                ("Simulatore di coda per il pane", "Fai la fila. Poi rifai la fila.",
                    ["Quaranta file, una pagnotta", "Attesa realistica in tempo reale", "Sblocca la leggendaria seconda pagnotta"]),
                ("Collettivo Patata", "Scava per il piano. Dichiara il trecento per cento.",
                    ["Pianta, scava e fai rapporto", "Le patate sono immaginarie, le medaglie vere", "Emulazione socialista con il colcos vicino"]),
                ("Compagno Cosmonauta", "Un razzo di latta, una cagnolina coraggiosa e niente biglietto di ritorno.",
                    ["Salda il tuo razzo con i bollitori", "Raggiungi la Luna prima che i rivali se ne accorgano", "Cinture di sicurezza non incluse"]),
                ("Ministero dei Moduli", "Compila il modulo 27-B per richiedere il modulo 27-C.",
                    ["In triplice copia o niente", "Timbri, sigilli e firme", "La burocrazia più avvincente del secolo"]))),

        new("tr", "Türkçe", "Halkın Oyun Bakanlığı", "{0} sunar",
            "Emekçi halk için, plana uygun üretilmiş oyunlar.",
            "Her yoldaşa ücretsiz · indirmek için sıra beklemek yok",
            "Bakanlığın bütün oyunları",
            "Yoldaşlar kulübü",
            "Beş yıllık sonuçlarını kolektife raporla, en iyi vergi gününü paylaş ve otomatik tıklayıcıları ihbar et. " +
            "Toplantı her akşam, katılım gönüllü (çoğunlukla).",
            "Diller",
            Games(
                ("Devletten ödünç al, her tıklamada biraz.",
                    ["Gazlı sudan dünya devrimine 59 devlet faaliyeti", "Sen uyurken vergi dairesi çalışır", "Kapitalist otomatik tıklayıcılara karşı captcha"]),
                ("Ekmek Kuyruğu Simülatörü", "Sıraya gir. Sonra yine sıraya gir.",
                    ["Kırk kuyruk, bir ekmek", "Gerçek zamanlı, gerçekçi bekleyiş", "Efsanevi ikinci ekmeğin kilidini aç"]),
                ("Patates Kolektifi", "Plan için kaz. Yüzde üç yüz diye rapor ver.",
                    ["Ek, kaz, rapor ver", "Patatesler hayali, madalyalar gerçek", "Komşu kolhozla sosyalist yarış"]),
                ("Kozmonot Yoldaş", "Teneke bir roket, cesur bir köpek ve dönüş bileti yok.",
                    ["Roketini çaydanlıklardan kaynakla", "Rakipler fark etmeden Ay'a ulaş", "Emniyet kemeri dahil değildir"]),
                ("Formlar Bakanlığı", "27-C formunu istemek için 27-B formunu doldur.",
                    ["Üç nüsha, yoksa hiç", "Damgalar, mühürler ve imzalar", "Yüzyılın en heyecanlı kırtasiyeciliği"]))),

        new("zh-CN", "简体中文", "人民游戏部", "{0}荣誉出品",
            "为劳动人民制作的游戏，严格按计划生产。",
            "每位同志免费 · 下载无需排队",
            "本部全部游戏",
            "同志俱乐部",
            "向集体汇报你的五年成果，晒一晒你收税最多的一天，检举揭发自动点击器。每晚开会，自愿参加（原则上）。",
            "语言",
            Games(
                ("一次一击，向国家借点钱。",
                    ["59个国营项目，从汽水到世界革命", "你睡觉时，税务局照常上班", "专治资本主义自动点击器的验证码"]),
                ("面包排队模拟器", "排队。然后再排一次队。",
                    ["四十条队伍，一个面包", "真实时间，真实等待", "解锁传说中的第二个面包"]),
                ("土豆集体", "为计划而挖。上报完成百分之三百。",
                    ["种下、挖出、上报", "土豆是想象的，奖章是真的", "与邻村集体农庄开展劳动竞赛"]),
                ("宇航员同志", "一枚铁皮火箭，一只勇敢的小狗，没有返程票。",
                    ["用水壶焊出你的火箭", "赶在对手察觉之前登上月球", "不配安全带"]),
                ("表格部", "填写27-B表，以申请27-C表。",
                    ["一式三份，缺一不可", "图章、公章和签字", "本世纪最扣人心弦的文书工作"]))),

        new("ja", "日本語", "人民ゲーム省", "{0}謹製",
            "働く人民のためのゲーム、計画どおりに生産。",
            "全同志に無料 · ダウンロードに行列なし",
            "本省のすべてのゲーム",
            "同志クラブ",
            "五カ年の成果を集団に報告し、最高の徴税日を自慢して、オートクリッカーを密告しよう。集会は毎晩、参加は任意（たぶん）。",
            "言語",
            Games(
                ("国家から拝借、ワンクリックずつ。",
                    ["ソーダ水から世界革命まで、59の国営事業", "寝ている間も税務署は働く", "資本主義のオートクリッカーを見破るキャプチャ"]),
                ("パン行列シミュレーター", "並べ。そしてまた並べ。",
                    ["行列は四十、パンは一斤", "リアルタイムのリアルな待ち時間", "伝説の二斤目を解放せよ"]),
                ("ジャガイモ集団", "計画のために掘れ。三百パーセント達成と報告せよ。",
                    ["植えて、掘って、報告", "ジャガイモは架空、勲章は本物", "隣のコルホーズと社会主義競争"]),
                ("同志宇宙飛行士", "ブリキのロケット、勇敢な犬、帰りの切符はなし。",
                    ["やかんを溶接してロケットを作れ", "ライバルに気づかれる前に月へ", "シートベルトは付属しません"]),
                ("書式省", "書式27-Cを申請するには、書式27-Bに記入せよ。",
                    ["三通そろわなければ無効", "スタンプ、印鑑、署名", "今世紀もっともスリリングな書類仕事"]))),
    ];

    /// <summary>The texts for a language tag in any letter case; English for a language the pages do not speak.</summary>
    public static PageText For(string culture) =>
        All.FirstOrDefault(t => string.Equals(t.Culture, culture, StringComparison.OrdinalIgnoreCase)) ?? All[0];

    /// <summary>
    /// The culture of the pages for a language a browser asks for ("de-AT" gives "de", "pt" "pt-BR"), by its
    /// exact tag first, then by its language alone; null when the pages do not speak it.
    /// </summary>
    public static string? Match(string tag)
    {
        // The full tag is tried before its language so that a regional page wins over a sibling:
        // if a second Portuguese entry were added after "pt-BR", its own tag would still reach it,
        // though the language alone stops at the first. The result is the culture as the table
        // spells it, not the caller's spelling, because it also serves as the suffix of page
        // files: "PT-br" comes back as "pt-BR". Ordinal comparison keeps the answer independent of
        // the server's own culture.
        if (All.FirstOrDefault(t => string.Equals(t.Culture, tag, StringComparison.OrdinalIgnoreCase)) is { } exact) return exact.Culture;
        // Reached only when no entry has the whole tag. Region and script are dropped here, so
        // "de-AT" is searched as "de" and "zh_TW" as "zh", which leads to the "zh-CN" page. The
        // tag must not be null, since Primary reads it directly.
        var language = Primary(tag);
        // An empty language means that the tag had no usable primary part, and the answer is null
        // without a search. Otherwise both sides have passed through Primary, so they are lower
        // case and a plain comparison is enough: "pt" equals the "pt" cut from "pt-BR", and the
        // full culture "pt-BR" is returned. A language with no entry, such as "nl", also gives
        // null. Unlike For, this method does not substitute English, so a caller can tell "not
        // spoken" from "English" and try another preference first.
        return language.Length == 0 ? null : All.FirstOrDefault(t => Primary(t.Culture) == language)?.Culture;
    }

    /// <summary>
    /// Reduces a tag to its bare language in lower case, or to an empty string when that part is
    /// not made of plain letters. Match applies it to the asked tag and to the table's cultures
    /// alike, so a change here moves both sides of the comparison. Examples: "pt-BR" gives "pt",
    /// "ZH_tw" gives "zh", "*" gives an empty string.
    /// </summary>
    private static string Primary(string tag)
    {
        // Browsers write a hyphen, while some systems write locale names with an underscore, so
        // either ends the language part. The earliest one counts: in "zh-Hans-CN" the index is 2,
        // which leaves "zh". With neither present the index is -1 and the whole tag is taken, as
        // for "ja".
        var dash = tag.IndexOfAny(['-', '_']);
        // Trimming comes after the cut, so blanks around the language go whether or not a region
        // follows: " de-AT" and "de " both end as "de". The invariant lower-casing is needed
        // because the current culture can change the letters: under Turkish rules "IT" would
        // become a word with a dotless i, which fails the letter test below and would never equal
        // "it".
        var language = (dash < 0 ? tag : tag[..dash]).Trim().ToLowerInvariant();
        // Only a to z may remain, which turns away wildcards, digits and leftovers of a header:
        // "*" gives an empty string, and so does "de;q=0.8", because it has no separator to cut at
        // and keeps its semicolon. An empty part, as from "-AT", passes the test vacuously and is
        // returned as the same empty string. Passing does not mean that the language is known;
        // "xyz" comes back unchanged and simply finds no entry in Match.
        return language.All(char.IsAsciiLetterLower) ? language : "";
    }

    /// <summary>This game (whose title is its name in every language) and the four others in the catalogue's order.</summary>
    private static Dictionary<string, GameText> Games(
        (string Tagline, string[] Facts) own, params (string Title, string Tagline, string[] Facts)[] others)
    {
        // The keys are catalogue slugs because PageText.For indexes with the slug of the game it
        // is given; the match is exact, letter case included. This game's entry takes its title
        // from the catalogue, which is why its tuple holds just a tagline and facts while the
        // others begin with a title.
        var games = new Dictionary<string, GameText>(StringComparer.Ordinal)
        {
            [PromotionCatalog.Own.Slug] = new(PromotionCatalog.Own.Title, own.Tagline, own.Facts),
        };
        // Texts and games are paired by position alone: the first tuple after this game's own goes
        // to OtherGames[0], the second to OtherGames[1], and so on. Reordering the catalogue
        // without reordering every translation would put one game's text under another's slug with
        // no error. A tuple too many runs past the catalogue and throws while the table is being
        // built, which makes the whole class unusable; one too few passes here and surfaces later,
        // when PageText.For finds no such slug.
        for (var i = 0; i < others.Length; i++)
            games[PromotionCatalog.OtherGames[i].Slug] = new(others[i].Title, others[i].Tagline, others[i].Facts);
        // Each call builds its own dictionary, so the languages share no entries. After this it is
        // reached through the read-only interface of PageText and must stay unchanged, since every
        // lookup hands out the same PageText objects.
        return games;
    }
}
